using System.Buffers;
using System.Globalization;
using System.Text.Json.Nodes;
using Brisa.Engine.Logging;

namespace Marlo.Protobuf;

/// <summary>Encodes JSON messages by route schemas into the binary form.</summary>
public sealed class MsgEncoder
{
    private readonly JsonObject protos;

    public MsgEncoder(JsonObject protos) => this.protos = protos;

    /// <summary>
    /// The binary form of <paramref name="msg"/>, or null without a schema for the route, when a
    /// required field is missing, or when a value does not fit its field (each logged).
    /// </summary>
    public byte[]? encode(string route, JsonObject msg)
    {
        if (protos[route] is not JsonObject schema)
            return null;
        var missing = checkMsg(msg, schema);
        if (missing != null)
        {
            Log.Warning($"Message for route {route} not sent: required field \"{missing}\" is missing");
            return null;
        }
        try
        {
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
    public string? checkMsg(JsonObject msg, JsonObject schema)
    {
        foreach (var (name, entry) in schema)
        {
            if (entry is not JsonObject field || Util.textMember(field, "option") is not string option)
                continue;
            var value = msg[name];
            switch (option)
            {
                case "required":
                    if (value == null)
                        return name;
                    if (checkNested(field, schema, value) is string missing)
                        return name + "." + missing;
                    break;
                case "optional":
                    // An optional nested message is checked, but its outcome does not reject the message.
                    if (value != null)
                        checkNested(field, schema, value);
                    break;
                case "repeated":
                    if (value is JsonArray items)
                        foreach (var item in items)
                            if (item != null && checkNested(field, schema, item) is string inner)
                                return name + "[]." + inner;
                    break;
            }
        }
        return null;
    }

    private string? checkNested(JsonObject field, JsonObject schema, JsonNode value)
    {
        if (Util.textMember(field, "type") is not string type || Util.isSimpleType(type) || type == "string")
            return null;
        if (value is not JsonObject nestedMsg || Util.findMessageSchema(protos, schema, type) is not JsonObject nested)
            return null;
        return checkMsg(nestedMsg, nested);
    }

    private void encodeMsg(ArrayBufferWriter<byte> writer, JsonObject msg, JsonObject schema)
    {
        foreach (var (name, value) in msg)
        {
            if (value == null || schema[name] is not JsonObject field || Util.textMember(field, "option") is not string option)
                continue;
            if (Util.textMember(field, "type") is not string type || !Util.tryGetTag(field, out uint tag))
                throw new InvalidDataException($"schema field \"{name}\" lacks a type or a tag");
            uint key = (tag << 3) | (uint)Util.wireTypeOf(type);
            switch (option)
            {
                case "required":
                case "optional":
                    Encoder.writeUInt32(writer, key);
                    encodeValue(writer, type, value, schema, name);
                    break;
                case "repeated":
                    if (value is not JsonArray items)
                        throw new InvalidDataException($"repeated field \"{name}\" is not an array");
                    if (items.Count == 0)
                        break;
                    if (Util.isSimpleType(type))
                    {
                        Encoder.writeUInt32(writer, key);
                        Encoder.writeUInt32(writer, (uint)items.Count);
                        foreach (var item in items)
                            encodeValue(writer, type, item, schema, name);
                    }
                    else
                    {
                        foreach (var item in items)
                        {
                            Encoder.writeUInt32(writer, key);
                            encodeValue(writer, type, item, schema, name);
                        }
                    }
                    break;
            }
        }
    }

    private void encodeValue(ArrayBufferWriter<byte> writer, string type, JsonNode? value, JsonObject schema, string name)
    {
        if (value == null)
            throw new InvalidDataException($"field \"{name}\" holds null");
        switch (type)
        {
            case "uInt32":
                Encoder.writeUInt32(writer, parse<uint>(value, name, type));
                break;
            case "int32":
            case "sInt32":
                Encoder.writeSInt32(writer, parse<int>(value, name, type));
                break;
            case "float":
                Encoder.writeFloat(writer, parse<float>(value, name, type));
                break;
            case "double":
                Encoder.writeDouble(writer, parse<double>(value, name, type));
                break;
            case "string":
                Encoder.writeString(writer, Util.valueText(value));
                break;
            case "uInt64":
            case "sInt64":
                throw new InvalidDataException($"type {type} is not supported");
            default:
                // A type without a schema writes no value; the decoder reads none for it either.
                if (Util.findMessageSchema(protos, schema, type) is not JsonObject nested)
                    break;
                if (value is not JsonObject nestedMsg)
                    throw new InvalidDataException($"field \"{name}\" of type {type} is not an object");
                var inner = new ArrayBufferWriter<byte>();
                encodeMsg(inner, nestedMsg, nested);
                Encoder.writeBytes(writer, inner.WrittenSpan);
                break;
        }
    }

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
