/*
 * Turns a JSON message into bytes, driven by the compiled schema of its route. encode finds the
 * schema, lets checkMsg look for missing required fields through the nested messages, and only
 * then has encodeMsg write the members. encodeMsg and encodeValue call each other to descend into
 * nested messages. A value that does not fit raises InvalidDataException at whatever depth it
 * sits, and encode turns that into a logged null. The schema table is the only state held between
 * calls.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json.Nodes;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol.Protobuf;

namespace Marlo.Protobuf;

/// <summary>Encodes JSON messages by route schemas into the binary form.</summary>
public sealed class MsgEncoder
{
    private readonly Dictionary<string, MessageSchema> protos;

    /// <summary>An encoder over a schema table (read once here).</summary>
    public MsgEncoder(JsonObject protos) => this.protos = MessageSchema.CompileTable(protos);

    /// <summary>Whether the route has a schema.</summary>
    public bool hasSchema(string route) => protos.ContainsKey(route);

    /// <summary>
    /// The binary form of <paramref name="msg"/>, or null without a schema for the route, when a
    /// required field is missing, or when a value does not fit its field (each logged).
    /// </summary>
    public byte[]? encode(string route, JsonObject msg)
    {
        if (!protos.TryGetValue(route, out var schema))
            return null;
        // This has to run before the writing: encodeMsg walks the members the message has, so it
        // would not notice an absent one.
        var missing = checkMsg(msg, schema);
        if (missing != null)
        {
            Log.Warning($"Message for route {route} not sent: required field \"{missing}\" is missing");
            return null;
        }
        try
        {
            // The buffer belongs to this call, so an exception halfway through drops the partial
            // bytes with it.
            var writer = new ArrayBufferWriter<byte>();
            encodeMsg(writer, msg, schema);
            return writer.WrittenSpan.ToArray();
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"Message for route {route} not sent: {e.Message}");
            return null;
        }
    }

    /// <summary>The path of the first missing required field, or null when the message passes.</summary>
    public static string? checkMsg(JsonObject msg, MessageSchema schema)
    {
        foreach (var field in schema.Fields)
        {
            var value = msg[field.Name];
            switch (field.Option)
            {
                case "required":
                    // The indexer gives null for an absent member and for an explicit JSON null,
                    // so both count as missing.
                    if (value == null)
                        return field.Name;
                    // Paths grow on the way back up: a required "pos" whose nested "x" is missing
                    // yields "pos.x", while a repeated field yields "pos[].x" without the item's
                    // index.
                    if (checkNested(field, value) is string missing)
                        return field.Name + "." + missing;
                    break;
                case "optional":
                    // An optional nested message is checked, but its outcome does not reject the message.
                    if (value != null)
                        checkNested(field, value);
                    break;
                case "repeated":
                    // A value that is not an array, or a null item, passes here; encodeMsg and
                    // encodeValue reject those later by throwing.
                    if (value is JsonArray items)
                        foreach (var item in items)
                            if (item != null && checkNested(field, item) is string inner)
                                return field.Name + "[]." + inner;
                    break;
            }
        }
        return null;
    }

    private static string? checkNested(FieldSchema field, JsonNode value) =>
        field.Nested != null && value is JsonObject nestedMsg ? checkMsg(nestedMsg, field.Nested) : null;

    private static void encodeMsg(ArrayBufferWriter<byte> writer, JsonObject msg, MessageSchema schema)
    {
        // Fields leave in the order of the message's members, not the schema's. Null members and
        // names unknown to the schema are skipped silently.
        foreach (var (name, value) in msg)
        {
            if (value == null || !schema.ByName.TryGetValue(name, out var field))
                continue;
            if (field.Type is not string type || !field.HasTag)
                throw new InvalidDataException($"schema field \"{name}\" lacks a type or a tag");
            // The low three bits hold the wire type and the rest the tag: tag 3 with wire type 2
            // gives 24 | 2 = 26.
            uint key = (field.Tag << 3) | (uint)field.Wire;
            switch (field.Option)
            {
                case "required":
                case "optional":
                    Encoder.writeUInt32(writer, key);
                    encodeValue(writer, type, value, field);
                    break;
                case "repeated":
                    if (value is not JsonArray items)
                        throw new InvalidDataException($"repeated field \"{name}\" is not an array");
                    // An empty array writes neither key nor count, so it leaves the same bytes as
                    // an absent field.
                    if (items.Count == 0)
                        break;
                    // Numbers share one key: [5, 6, 7] becomes key, 3, then three values. The 3
                    // counts items, unlike standard packed fields, which carry a byte length.
                    // Other types repeat the key before each item.
                    if (field.Simple)
                    {
                        Encoder.writeUInt32(writer, key);
                        Encoder.writeUInt32(writer, (uint)items.Count);
                        foreach (var item in items)
                            encodeValue(writer, type, item, field);
                    }
                    else
                    {
                        foreach (var item in items)
                        {
                            Encoder.writeUInt32(writer, key);
                            encodeValue(writer, type, item, field);
                        }
                    }
                    break;
            }
        }
    }

    private static void encodeValue(ArrayBufferWriter<byte> writer, string type, JsonNode? value, FieldSchema field)
    {
        // Null members were filtered out by encodeMsg, so this catches null array items; one of
        // them fails the whole message.
        if (value == null)
            throw new InvalidDataException($"field \"{field.Name}\" holds null");
        switch (type)
        {
            case "uInt32":
                Encoder.writeUInt32(writer, parse<uint>(value, field.Name, type));
                break;
            case "int32":
            case "sInt32":
                Encoder.writeSInt32(writer, parse<int>(value, field.Name, type));
                break;
            case "float":
                Encoder.writeFloat(writer, parse<float>(value, field.Name, type));
                break;
            case "double":
                Encoder.writeDouble(writer, parse<double>(value, field.Name, type));
                break;
            // Values of other kinds are accepted as text: the number 12 is written as "12".
            case "string":
                Encoder.writeString(writer, Util.valueText(value));
                break;
            case "uInt64":
            case "sInt64":
                throw new InvalidDataException($"type {type} is not supported");
            default:
                // A type without a schema writes no value; the decoder reads none for it either.
                if (field.Nested == null)
                    break;
                if (value is not JsonObject nestedMsg)
                    throw new InvalidDataException($"field \"{field.Name}\" of type {type} is not an object");
                // The nested message gets its own buffer so that its full length is known when
                // writeBytes is called.
                var inner = new ArrayBufferWriter<byte>();
                encodeMsg(inner, nestedMsg, field.Nested);
                Encoder.writeBytes(writer, inner.WrittenSpan);
                break;
        }
    }

    /// <summary>
    /// Tries the node's own value first, then its text, so the string "42" or a node built from
    /// another number type still converts. The invariant culture keeps "1.5" independent of the
    /// machine's settings. Out-of-range input, such as -1 for uInt32, throws.
    /// </summary>
    private static T parse<T>(JsonNode value, string name, string type) where T : struct, ISpanParsable<T>
    {
        if (value is JsonValue v && v.TryGetValue(out T direct))
            return direct;
        var text = Util.valueText(value);
        if (T.TryParse(text, CultureInfo.InvariantCulture, out var result))
            return result;
        throw new InvalidDataException($"field \"{name}\" value {text} is not a {type}");
    }
}
