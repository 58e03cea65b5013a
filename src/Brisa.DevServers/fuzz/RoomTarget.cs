using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brisa.Host.Net.Room;
using Marlo.MarloLib;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// What the room client does with a received KCP message: it splits it into packages, reads a handshake reply
/// into a codec built from the reply's own dictionary and schemas, decodes data packages with that codec, and
/// later writes each decoded message as text for the scripts. The receive loop drops a package that raises
/// <see cref="JsonException"/>, <see cref="InvalidDataException"/>, <see cref="InvalidOperationException"/>,
/// <see cref="FormatException"/> or <see cref="OverflowException"/>; writing the text must not raise at all.
/// Seeds are handshake replies as the room server writes them and packages our codec encodes.
/// </summary>
public sealed class RoomTarget : IFuzzTarget
{
    public string Name => "room";
    public IReadOnlyList<byte[]> Seeds { get; } = ServerMessages();
    public IReadOnlyList<byte[]> Tokens { get; } = [
        .. Corpus.Utf8("{", "}", "[", "]", "\"", ",", ":", "null", "200", "\"code\":", "\"sys\":", "\"dict\":", "\"protos\":", "\"server\":",
            "\"heartbeat\":", "\"option\":", "\"type\":", "\"tag\":", "\"__tags\":", "\"__messages\":", "\"repeated\"", "\"Tree\""),
        [0x01, 0x00, 0x00], [0x04, 0x00, 0x00], [0xFF, 0xFF],
    ];

    public long AllocationBound(int inputLength) => 128L * inputLength + 64 * 1024;

    public bool Run(byte[] input)
    {
        RoomHandshakeReply? handshake = null;
        bool accepted = true;
        foreach (var package in PackageProtocol.decode(input, input.Length))
        {
            Message? message = null;
            try
            {
                switch (package.type)
                {
                    case PackageType.PKG_HANDSHAKE:
                        handshake = RoomHandshakeReply.Read(package.body);
                        accepted &= handshake is not null;
                        break;
                    case PackageType.PKG_DATA:
                        message = handshake?.Codec.decode(package.body);
                        accepted &= message is not null;
                        break;
                }
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or OverflowException)
            {
                accepted = false;
            }
            // On the main thread, for the scripts' handler.
            message?.data.ToJsonString();
        }
        return accepted;
    }

    public void Dispose() { }

    private static List<byte[]> ServerMessages()
    {
        byte[] Package(PackageType type, byte[] body) => PackageProtocol.encode(type, body);
        byte[] Handshake(JsonObject dict, JsonObject serverProtos) => Package(PackageType.PKG_HANDSHAKE, Encoding.UTF8.GetBytes(new JsonObject
        {
            ["code"] = 200,
            ["sys"] = new JsonObject { ["heartbeat"] = 5, ["dict"] = dict.DeepClone(), ["protos"] = new JsonObject { ["server"] = serverProtos.DeepClone(), ["client"] = new JsonObject() } },
            ["user"] = new JsonObject { ["playerId"] = 1 },
        }.ToJsonString()));

        var dict = new JsonObject { ["game.gameHandler.moveTo"] = 1, ["onMove"] = 2 };
        var plain = new MessageProtocol(dict.DeepClone().AsObject(), new JsonObject(), new JsonObject(), useCrypto: false);
        var move = Brisa.DevServers.Room.RoomServer.MovePush(1001, 0.6, -0.8, 1.5, 2, 1.2, -1.6, inWallState: 0, isCorrectByClient: false, index: 3, secondsSince: 0.25);
        byte[] Push(MessageProtocol codec, string route, JsonObject body) => Package(PackageType.PKG_DATA, codec.encode(MessageType.MSG_PUSH, route, 0, body)!);

        var schemas = Schemas.Read();
        var binary = new MessageProtocol(new JsonObject(), new JsonObject(), schemas.DeepClone().AsObject(), useCrypto: false);
        var tree = JsonNode.Parse("""{"a":1,"s":"room","ri":[1,-1],"t":{"kids":[{"leaf":1},{"kids":[{"leaf":2}]}]}}""")!.AsObject();
        return
        [
            [.. Handshake(dict, new JsonObject()), .. Package(PackageType.PKG_HANDSHAKE_ACK, []), .. Package(PackageType.PKG_HEARTBEAT, []),
                .. Push(plain, "onMove", move), .. Push(plain, "onRoom", JsonNode.Parse("""{"roomId":1,"playerId":1,"players":[{"playerId":1001,"bot":true}]}""")!.AsObject())],
            [.. Handshake(new JsonObject(), schemas), .. Push(binary, "r", tree), .. Package(PackageType.PKG_KICK, Encoding.UTF8.GetBytes("""{"reason":"bye"}"""))],
        ];
    }
}
