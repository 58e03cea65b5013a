using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlo.Protobuf;

/// <summary>Type tables of the schema-driven codec.</summary>
public static class Util
{
    private static readonly HashSet<string> SimpleTypes = ["uInt32", "sInt32", "int32", "uInt64", "sInt64", "float", "double"];

    private static readonly Dictionary<string, int> WireTypes = new()
    {
        ["uInt32"] = 0, ["sInt32"] = 0, ["int32"] = 0, ["double"] = 1, ["string"] = 2, ["float"] = 5, ["message"] = 2,
    };

    /// <summary>True for number types, which repeat as one key, a count and the values.</summary>
    public static bool isSimpleType(string type) => SimpleTypes.Contains(type);

    /// <summary>Wire type of a type name; names outside the table (message types) have 2.</summary>
    public static int wireTypeOf(string type) => WireTypes.TryGetValue(type, out int wire) ? wire : 2;

    /// <summary>The schema a message-typed field uses: nested first, then the table's "message " entry.</summary>
    public static JsonObject? findMessageSchema(JsonObject protos, JsonObject schema, string type) =>
        (schema["__messages"] as JsonObject)?[type] as JsonObject ?? protos["message " + type] as JsonObject;

    /// <summary>A text member of a JSON object, or null.</summary>
    public static string? textMember(JsonObject obj, string name) =>
        obj[name] is JsonValue v && v.TryGetValue(out string? text) ? text : null;

    /// <summary>The text of a JSON value: a string's content, or a number's JSON text.</summary>
    public static string valueText(JsonNode node) =>
        node is JsonValue v && v.TryGetValue(out string? text) ? text : node.ToJsonString();

    /// <summary>A JSON number's value, however the node was built.</summary>
    public static bool tryGetNumber(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The "tag" of a field entry as an integer.</summary>
    public static bool tryGetTag(JsonObject field, out uint tag)
    {
        tag = 0;
        return field["tag"] is JsonNode node
            && ((node is JsonValue v && v.TryGetValue(out tag))
                || uint.TryParse(valueText(node), NumberStyles.None, CultureInfo.InvariantCulture, out tag));
    }
}
