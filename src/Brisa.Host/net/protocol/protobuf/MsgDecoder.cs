using System.Text.Json.Nodes;

namespace Marlo.Protobuf;

/// <summary>Decodes the binary form back into JSON messages by route schemas.</summary>
public sealed class MsgDecoder
{
    private readonly JsonObject protos;

    public MsgDecoder(JsonObject protos) => this.protos = protos;

    /// <summary>
    /// The message, or null without a schema for the route. Bytes that do not follow the schema
    /// (a truncated value, an undeclared tag, a wire type other than the field's) raise
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public JsonObject? decode(string route, ReadOnlySpan<byte> bytes)
    {
        if (protos[route] is not JsonObject schema)
            return null;
        return decodeMsg(schema, bytes);
    }

    private JsonObject decodeMsg(JsonObject schema, ReadOnlySpan<byte> buffer)
    {
        var result = new JsonObject();
        int offset = 0;
        while (offset < buffer.Length)
        {
            uint key = Decoder.decodeUInt32(buffer, ref offset);
            uint tag = key >> 3;
            int wire = (int)(key & 7);
            var name = (schema["__tags"] as JsonObject) is JsonObject tags ? Util.textMember(tags, tag.ToString()) : null;
            // Without a declaration the value's extent is unknown, so nothing after it can be trusted.
            if (name == null || schema[name] is not JsonObject field
                || Util.textMember(field, "option") is not string option || Util.textMember(field, "type") is not string type)
                throw new InvalidDataException($"field tag {tag} is not declared in the schema");
            if (wire != Util.wireTypeOf(type))
                throw new InvalidDataException($"field \"{name}\" has wire type {wire}, its type {type} needs {Util.wireTypeOf(type)}");
            switch (option)
            {
                case "required":
                case "optional":
                    result[name] = decodeValue(type, schema, buffer, ref offset);
                    break;
                case "repeated":
                    if (result[name] is not JsonArray items)
                        result[name] = items = new JsonArray();
                    if (Util.isSimpleType(type))
                    {
                        uint count = Decoder.decodeUInt32(buffer, ref offset);
                        // Every value takes at least one byte, which bounds the count before any allocation.
                        if (count > (uint)(buffer.Length - offset))
                            throw new InvalidDataException($"repeated field \"{name}\" announces {count} values in {buffer.Length - offset} bytes");
                        for (uint i = 0; i < count; i++)
                            items.Add(decodeValue(type, schema, buffer, ref offset));
                    }
                    else
                        items.Add(decodeValue(type, schema, buffer, ref offset));
                    break;
                default:
                    throw new InvalidDataException($"field \"{name}\" has unknown option {option}");
            }
        }
        return result;
    }

    private JsonNode? decodeValue(string type, JsonObject schema, ReadOnlySpan<byte> buffer, ref int offset)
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
                if (Util.findMessageSchema(protos, schema, type) is not JsonObject nested)
                    return new JsonObject();
                uint length = Decoder.decodeUInt32(buffer, ref offset);
                return decodeMsg(nested, Decoder.take(buffer, ref offset, length));
        }
    }

    private static JsonValue finite(float value) =>
        float.IsFinite(value) ? JsonValue.Create(value) : throw new InvalidDataException($"float value {value} is not a JSON number");

    private static JsonValue finite(double value) =>
        double.IsFinite(value) ? JsonValue.Create(value) : throw new InvalidDataException($"double value {value} is not a JSON number");
}
