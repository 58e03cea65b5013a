using System.Text.Json;
using System.Text.Json.Nodes;
using Marlo.MarloLib;

namespace Brisa.Host.Net.Room;

/// <summary>
/// The room server's handshake reply: its "sys" object, the codec made from its route dictionary and schemas
/// (plain JSON bodies, no encryption), and the heartbeat interval when it names one.
/// </summary>
public sealed record RoomHandshakeReply(JsonObject Sys, MessageProtocol Codec, int? HeartbeatSeconds)
{
    /// <summary>The reply in a handshake package's body; null unless it is a JSON object with code 200 and a "sys" object.</summary>
    public static RoomHandshakeReply? Read(byte[] body)
    {
        JsonObject? reply;
        try
        {
            // Read as the session reads its reply: a repeated member or invalid UTF-8 would only throw once read.
            reply = MessageProtocol.parseObject(body, "room handshake reply");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            reply = null;
        }
        if (reply?["sys"] is not JsonObject sys || !IsCode200(reply["code"]))
            return null;
        var dict = sys["dict"] as JsonObject ?? new JsonObject();
        var protos = sys["protos"] as JsonObject;
        var server = protos?["server"] as JsonObject ?? new JsonObject();
        var client = protos?["client"] as JsonObject ?? new JsonObject();
        var codec = new MessageProtocol(dict, decodeProtos: server, encodeProtos: client, useCrypto: false);
        int? heartbeat = sys["heartbeat"] is JsonValue value && value.TryGetValue(out int seconds) ? seconds : null;
        return new RoomHandshakeReply(sys, codec, heartbeat);
    }

    private static bool IsCode200(JsonNode? code) => code is JsonValue value && value.TryGetValue(out int number) && number == 200;
}
