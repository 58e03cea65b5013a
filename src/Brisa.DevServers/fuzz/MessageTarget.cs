using System.Text.Json.Nodes;
using Marlo.MarloLib;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// The client's message codec without encryption: a response or push is decoded and every value read, as a script
/// reads it. The codec answers null for what it refuses.
/// </summary>
public sealed class MessageTarget : IFuzzTarget
{
    private readonly JsonObject schemas = Schemas.Read();

    public string Name => "message";
    public IReadOnlyList<byte[]> Seeds { get; } = Corpus.ReadHex("message");
    public IReadOnlyList<byte[]> Tokens { get; } = Corpus.Utf8("{", "}", "[", "]", "\"", ",", ":", "null", ",\"x\":0", "{\"a\":[]}", "1e999", "\\u0000", "\uFFFD");

    public long AllocationBound(int inputLength) => 64L * inputLength + 32 * 1024;

    public bool Run(byte[] input)
    {
        var codec = new MessageProtocol(new JsonObject { ["ab"] = 258 }, schemas, new JsonObject(), useCrypto: false);
        codec.encode("pending", 1, new JsonObject());
        codec.encode("push", 300, new JsonObject());
        if (codec.decode(input) is not { } message)
            return false;
        Schemas.ReadAll(message.data);
        return true;
    }

    public void Dispose() { }
}
