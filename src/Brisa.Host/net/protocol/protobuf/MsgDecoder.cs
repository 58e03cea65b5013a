using System.Text.Json.Nodes;
using Brisa.Host.Net.Protocol.Protobuf;

namespace Marlo.Protobuf;

/// <summary>Decodes the binary form back into JSON messages by route schemas.</summary>
public sealed class MsgDecoder
{
    private readonly Dictionary<string, MessageSchema> protos;

    /// <summary>A decoder over a schema table (read once here).</summary>
    public MsgDecoder(JsonObject protos) => this.protos = MessageSchema.CompileTable(protos);

    /// <summary>Whether the route has a schema.</summary>
    public bool hasSchema(string route) => protos.ContainsKey(route);

    /// <summary>
    /// Deepest nesting of messages read, as deep as a JSON reader goes by default. A type may contain itself,
    /// and each level costs the sender two bytes and the reader a stack frame.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// The message, or null without a schema for the route. Bytes that do not follow the schema
    /// (a truncated value, an undeclared tag, a wire type other than the field's, messages nested deeper
    /// than <see cref="MaxDepth"/>) raise <see cref="InvalidDataException"/>.
    /// </summary>
    public JsonObject? decode(string route, ReadOnlySpan<byte> bytes) =>
        protos.TryGetValue(route, out var schema) ? decodeMsg(schema, bytes, 1) : null;

    private static JsonObject decodeMsg(MessageSchema schema, ReadOnlySpan<byte> buffer, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidDataException($"messages nest deeper than {MaxDepth} levels");
        var result = new JsonObject();
        int offset = 0;
        while (offset < buffer.Length)
        {
            uint key = Decoder.decodeUInt32(buffer, ref offset);
            uint tag = key >> 3;
            int wire = (int)(key & 7);
            // Without a declaration the value's extent is unknown, so nothing after it can be trusted.
            if (!schema.ByTag.TryGetValue(tag, out var field))
                throw new InvalidDataException($"field tag {tag} is not declared in the schema");
            var type = field.Type!;
            if (wire != field.Wire)
                throw new InvalidDataException($"field \"{field.Name}\" has wire type {wire}, its type {type} needs {field.Wire}");
            switch (field.Option)
            {
                case "required":
                case "optional":
                    result[field.Name] = decodeValue(type, field, buffer, ref offset, depth);
                    break;
                case "repeated":
                    if (result[field.Name] is not JsonArray items)
                        result[field.Name] = items = new JsonArray();
                    if (field.Simple)
                    {
                        uint count = Decoder.decodeUInt32(buffer, ref offset);
                        // Every value takes at least one byte, which bounds the count before any allocation.
                        if (count > (uint)(buffer.Length - offset))
                            throw new InvalidDataException($"repeated field \"{field.Name}\" announces {count} values in {buffer.Length - offset} bytes");
                        for (uint i = 0; i < count; i++)
                            items.Add(decodeValue(type, field, buffer, ref offset, depth));
                    }
                    else
                        items.Add(decodeValue(type, field, buffer, ref offset, depth));
                    break;
                default:
                    throw new InvalidDataException($"field \"{field.Name}\" has unknown option {field.Option}");
            }
        }
        return result;
    }

    private static JsonNode? decodeValue(string type, FieldSchema field, ReadOnlySpan<byte> buffer, ref int offset, int depth)
    {
        switch (type)
        {
            case "uInt32":
                return JsonValue.Create(Decoder.decodeUInt32(buffer, ref offset));
            case "int32":
            case "sInt32":
                return JsonValue.Create(Decoder.decodeSInt32(buffer, ref offset));
            case "float":
                return finite(Decoder.decodeFloat(buffer, ref offset));
            case "double":
                return finite(Decoder.decodeDouble(buffer, ref offset));
            case "string":
                return JsonValue.Create(Decoder.decodeString(buffer, ref offset));
            case "uInt64":
            case "sInt64":
                throw new InvalidDataException($"type {type} is not supported");
            default:
                if (field.Nested == null)
                    return new JsonObject();
                uint length = Decoder.decodeUInt32(buffer, ref offset);
                return decodeMsg(field.Nested, Decoder.take(buffer, ref offset, length), depth + 1);
        }
    }

    private static JsonValue finite(float value) =>
        float.IsFinite(value) ? JsonValue.Create(value) : throw new InvalidDataException($"float value {value} is not a JSON number");

    private static JsonValue finite(double value) =>
        double.IsFinite(value) ? JsonValue.Create(value) : throw new InvalidDataException($"double value {value} is not a JSON number");
}
