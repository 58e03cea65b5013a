using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// The package reassembler fed the input in chunks of 1 to 8 bytes (each length taken from the chunk's first byte),
/// then the whole-buffer package reader. Every delivered package must match its header. It has no error type: bad
/// packages are skipped or wait for more bytes.
/// </summary>
public sealed class PackageStreamTarget : IFuzzTarget
{
    public string Name => "stream";
    public IReadOnlyList<byte[]> Seeds { get; } = Corpus.ReadHex("stream");
    public IReadOnlyList<byte[]> Tokens { get; } = [[0x00], [0xFF], [0x00, 0x00, 0x00], [0xFF, 0xFF, 0xFF], [0x01], [0x04], [0x05]];

    // The packages delivered, the reassembly buffers of at most twice the input and the skipped headers' warnings.
    public long AllocationBound(int inputLength) => 16L * inputLength + 16 * 1024;

    public bool Run(byte[] input)
    {
        int delivered = 0;
        var transporter = new Transporter(new DiscardingSocket(), package =>
        {
            if (package.Length != PackageProtocol.HEADER_LENGTH + PackageProtocol.readLength(package))
                throw new InvalidOperationException($"package of {package.Length} bytes disagrees with its header");
            delivered++;
        });
        for (int offset = 0; offset < input.Length;)
        {
            int n = Math.Min(input.Length - offset, 1 + (input[offset] & 7));
            transporter.endReceive(input[offset..(offset + n)]);
            offset += n;
        }
        var packages = PackageProtocol.decode(input, input.Length);
        return transporter.State == TransportState.readHead && delivered == packages.Count && delivered > 0;
    }

    public void Dispose() { }

    /// <summary>A transport that accepts and discards every send.</summary>
    private sealed class DiscardingSocket : ISessionSocket
    {
        public NetWorkState State => NetWorkState.OPEN;
        public event Action<byte[]>? BinaryReceived { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public Task<bool> SendAsync(byte[] data) => Task.FromResult(true);
        public void Close() { }
    }
}
