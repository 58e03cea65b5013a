/*
 * Decodes each input with one codec built in the constructor and kept for all runs, then passes
 * the result to Schemas.ReadAll inside the same measured case.
 */
using System.Text.Json.Nodes;

namespace Brisa.DevServers.Fuzz;

/// <summary>The schema-driven binary decoder on the route "r" of the fuzzer's schema table; it refuses with <see cref="InvalidDataException"/>.</summary>
public sealed class BinaryTarget : IFuzzTarget
{
    private readonly Marlo.Protobuf.Protobuf codec;

    public BinaryTarget()
    {
        var schemas = Schemas.Read();
        codec = new Marlo.Protobuf.Protobuf(schemas, schemas);
    }

    public string Name => "binary";
    public IReadOnlyList<byte[]> Seeds { get; } = Corpus.ReadHex("binary");
    public IReadOnlyList<byte[]> Tokens { get; } = [[0x80], [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0x00, 0x00, 0x80, 0x7F], [0x5A], [0x62]];

    /// <summary>
    /// A 100-byte input may allocate 6400 + 16384 = 22784 bytes.
    /// </summary>
    public long AllocationBound(int inputLength) => 64L * inputLength + 16 * 1024;

    public bool Run(byte[] input)
    {
        JsonObject? decoded;
        // Any other exception escapes to Fuzzer.Measure, which reports it as a finding.
        try { decoded = codec.decode("r", input); }
        catch (InvalidDataException) { return false; }
        Schemas.ReadAll(decoded);
        // Null counts as refused, which CheckSeeds rejects for a seed.
        return decoded is not null;
    }

    public void Dispose() { }
}
