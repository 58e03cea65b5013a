/*
 * Runs recorded wire captures through the protocol decoders, first unchanged and then mutated. The
 * unchanged run feeds each "stream" entry to a Transporter and compares what it delivers with the
 * one-shot PackageProtocol.decode, so the incremental and the whole-buffer reader must agree. The
 * mutated run leaves the work to ProtocolFuzzer, with a fixed seed per case.
 */
using Brisa.DevServers.Fuzz;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

public class FuzzTests
{
    private static readonly string CorpusPath = Path.Combine(AppContext.BaseDirectory, "fuzz", "corpus.txt");

    [Fact]
    public void Corpus_entries_are_valid_captures()
    {
        var corpus = ProtocolFuzzer.ReadCorpus(CorpusPath);
        foreach (var (_, bytes) in corpus.Where(c => c.target == "stream"))
        {
            var (socket, _) = InMemorySocket.CreatePair();
            int delivered = 0;
            var transporter = new Transporter(socket, _ => delivered++);
            transporter.endReceive(bytes);
            // Back at readHead, the capture ended on a package boundary.
            Assert.Equal(TransportState.readHead, transporter.State);
            Assert.Equal(PackageProtocol.decode(bytes, bytes.Length).Count, delivered);
            Assert.True(delivered > 0);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Mutated_captures_never_escape_the_decoders(int seed)
    {
        var schemas = ProtocolFuzzer.ReadSchemas(Path.Combine(AppContext.BaseDirectory, "fuzz", "schemas.json"));
        var fuzzer = new ProtocolFuzzer(ProtocolFuzzer.ReadCorpus(CorpusPath), schemas, seed);
        // The case limit has to end the run: if the two minutes ran out first, the count would
        // fall short.
        Assert.Equal(3000, fuzzer.Run(TimeSpan.FromMinutes(2), maxCases: 3000));
    }
}
