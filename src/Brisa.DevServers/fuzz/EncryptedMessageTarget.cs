using System.Text.Json.Nodes;
using Marlo.MarloLib;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// The client's message codec with encryption on: bodies are RC4 under the default key in Base64, decoded and every
/// value read. Seeds are responses and pushes the server side of the same codec encrypts. The codec answers null for
/// what it refuses.
/// </summary>
public sealed class EncryptedMessageTarget : IFuzzTarget
{
    private static readonly JsonObject Dictionary = new() { ["ab"] = 258 };

    public string Name => "encrypted";

    public IReadOnlyList<byte[]> Seeds { get; } = ServerMessages();

    public IReadOnlyList<byte[]> Tokens { get; } = Corpus.Utf8("=", "==", "A", "/", "+", "-", "_", " ", "\n", "AAAA");

    // The Base64 text, its bytes and plain text, the cipher's state and the parsed object.
    public long AllocationBound(int inputLength) => 64L * inputLength + 32 * 1024;

    public bool Run(byte[] input)
    {
        var codec = new MessageProtocol(Dictionary.DeepClone().AsObject(), new JsonObject(), new JsonObject(), useCrypto: true);
        codec.encode("pending", 1, new JsonObject());
        codec.encode("later", 300, new JsonObject());
        if (codec.decode(input) is not { } message)
            return false;
        Schemas.ReadAll(message.data);
        return true;
    }

    public void Dispose() { }

    private static List<byte[]> ServerMessages()
    {
        var server = new MessageProtocol(Dictionary.DeepClone().AsObject(), new JsonObject(), new JsonObject(), useCrypto: true);
        JsonObject Body(string json) => JsonNode.Parse(json)!.AsObject();
        return
        [
            server.encode(MessageType.MSG_RESPONSE, "pending", 1, Body("""{"code":200,"name":"hé","list":[1,2.5,null,true]}"""))!,
            server.encode(MessageType.MSG_RESPONSE, "later", 300, Body("{}"))!,
            server.encode(MessageType.MSG_PUSH, "ab", 0, Body("""{"time":1700000000000,"online":3}"""))!,
            server.encode(MessageType.MSG_PUSH, "ab", 0, Body("""{"nested":{"a":{"b":[{"c":"d"}]}}}"""), compressRoute: false)!,
            server.encode(MessageType.MSG_PUSH, "onChat", 0, Body("""{"uid":7,"text":"a longer line of chat that spans more than one cipher block of text"}"""))!,
        ];
    }
}
