using System.Globalization;
using System.Text.Json.Nodes;
using Marlo.Protobuf;

namespace Brisa.Host.Net.Protocol.Protobuf;

/// <summary>
/// A message schema read once from its JSON form: its fields in schema order, by name and by the
/// tags of "__tags"; message-typed fields point at their nested schema.
/// </summary>
public sealed class MessageSchema
{
    /// <summary>Entries with an "option", in schema order.</summary>
    public List<FieldSchema> Fields { get; } = new();

    public Dictionary<string, FieldSchema> ByName { get; } = new();

    /// <summary>Fields that "__tags" names and that declare an option and a type.</summary>
    public Dictionary<uint, FieldSchema> ByTag { get; } = new();

    /// <summary>Route (or "message " + type) → schema for every object member of a schema table.</summary>
    public static Dictionary<string, MessageSchema> CompileTable(JsonObject protos)
    {
        var compiled = new Dictionary<JsonObject, MessageSchema>(ReferenceEqualityComparer.Instance);
        var table = new Dictionary<string, MessageSchema>();
        foreach (var (key, value) in protos)
            if (value is JsonObject schema)
                table[key] = Compile(protos, schema, compiled);
        return table;
    }

    private static MessageSchema Compile(JsonObject protos, JsonObject schema, Dictionary<JsonObject, MessageSchema> compiled)
    {
        if (compiled.TryGetValue(schema, out var done))
            return done;
        var result = new MessageSchema();
        compiled[schema] = result;   // before the fields, so that a type may contain itself
        foreach (var (name, entry) in schema)
        {
            if (entry is not JsonObject field || Util.textMember(field, "option") is not string option)
                continue;
            var type = Util.textMember(field, "type");
            bool hasTag = Util.tryGetTag(field, out uint tag);
            MessageSchema? nested = null;
            if (type != null && !Util.isSimpleType(type) && type != "string"
                && Util.findMessageSchema(protos, schema, type) is JsonObject nestedSchema)
                nested = Compile(protos, nestedSchema, compiled);
            var fieldSchema = new FieldSchema(name, option, type, hasTag, tag, nested);
            result.Fields.Add(fieldSchema);
            result.ByName[name] = fieldSchema;
        }
        if (schema["__tags"] is JsonObject tags)
            foreach (var (tagText, nameNode) in tags)
                if (uint.TryParse(tagText, out uint tag) && tag.ToString(CultureInfo.InvariantCulture) == tagText
                    && nameNode is JsonValue v && v.TryGetValue(out string? name)
                    && result.ByName.TryGetValue(name, out var field) && field.Type != null)
                    result.ByTag[tag] = field;
        return result;
    }
}
