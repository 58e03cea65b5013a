using System.Text.Json.Nodes;

namespace Marlo.Protobuf;

/// <summary>The schema-driven binary codec over an outgoing and an incoming schema table.</summary>
public sealed class Protobuf
{
    private readonly MsgEncoder encoder;
    private readonly MsgDecoder decoder;

    /// <summary>Both tables are read once here; the codec may then be used from several threads.</summary>
    public Protobuf(JsonObject encodeProtos, JsonObject decodeProtos)
    {
        encoder = new MsgEncoder(encodeProtos);
        decoder = new MsgDecoder(decodeProtos);
    }

    /// <summary>Whether outgoing messages of the route are binary.</summary>
    public bool canEncode(string route) => encoder.hasSchema(route);

    /// <summary>Whether incoming messages of the route are binary.</summary>
    public bool canDecode(string route) => decoder.hasSchema(route);

    /// <summary>The binary form, or null when the route has no schema or the message fails it.</summary>
    public byte[]? encode(string route, JsonObject msg) => encoder.encode(route, msg);

    /// <summary>The message, or null when the route has no schema; malformed bytes raise <see cref="InvalidDataException"/>.</summary>
    public JsonObject? decode(string route, ReadOnlySpan<byte> bytes) => decoder.decode(route, bytes);
}
