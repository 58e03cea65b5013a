/*
 * Mutates known captures and runs each result through one of three decoders. Run draws a corpus
 * entry, Mutate alters a copy of its bytes, and RunCase picks the decoder by the entry's target
 * name; whatever escapes is rethrown with the case number and the input in hex. One Random drives
 * the choice of entry, the mutations and the stream's chunk sizes, so repeating a case takes the
 * same seed, the same corpus order and the same calls before it. ReadCorpus and ReadSchemas load
 * the constructor's arguments from files.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// Seeded random mutation of valid captures fed to the package reassembler, the message codec and
/// the binary decoder. Any exception other than the decoders' documented <see cref="InvalidDataException"/>,
/// or a result that breaks its contract, is a finding.
/// </summary>
public sealed class ProtocolFuzzer
{
    private readonly Random random;
    private readonly List<(string target, byte[] bytes)> corpus;
    private readonly Marlo.Protobuf.Protobuf binary;
    private readonly JsonObject table;

    /// <summary>A fuzzer over captures whose binary entries follow the route "r" of <paramref name="schemas"/>.</summary>
    public ProtocolFuzzer(IEnumerable<(string target, byte[] bytes)> corpus, JsonObject schemas, int seed)
    {
        // Copied to a list because Run and Mutate index it at random, and so that the caller's
        // sequence is enumerated once.
        this.corpus = [.. corpus];
        // random.Next(0) answers 0, so without this check an empty corpus would fail only at the
        // first draw, with an index out of range.
        if (this.corpus.Count == 0)
            throw new ArgumentException("the corpus is empty", nameof(corpus));
        random = new Random(seed);
        table = schemas;
        binary = new Marlo.Protobuf.Protobuf(table, table);
    }

    /// <summary>Reads a schema table file.</summary>
    public static JsonObject ReadSchemas(string path) =>
        JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException($"{path} is not a JSON object");

    /// <summary>Reads "&lt;target&gt; &lt;hex&gt;" lines; '#' starts a comment, spaces inside the hex are ignored.</summary>
    public static List<(string target, byte[] bytes)> ReadCorpus(string path)
    {
        var entries = new List<(string, byte[])>();
        // Numbers are given before blank and comment lines are skipped, so error messages name the
        // line as an editor shows it, counting from 1.
        foreach (var (line, number) in File.ReadLines(path).Select((l, i) => (l.Trim(), i + 1)))
        {
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            // "stream 01 00 00" splits into the target "stream" and three bytes. The line is
            // already trimmed, so a target without bytes has no space left and is refused here.
            int space = line.IndexOf(' ');
            if (space < 0)
                throw new InvalidDataException($"{path}:{number}: expected a target and hex bytes");
            var target = line[..space];
            // These names must match the cases of RunCase, whose switch has no default: a name it
            // lacks would count as a case run without decoding anything.
            if (target is not ("stream" or "message" or "binary"))
                throw new InvalidDataException($"{path}:{number}: unknown target {target}");
            try { entries.Add((target, Convert.FromHexString(line[(space + 1)..].Replace(" ", "")))); }
            catch (FormatException) { throw new InvalidDataException($"{path}:{number}: bytes are not hexadecimal"); }
        }
        return entries;
    }

    /// <summary>Runs until <paramref name="duration"/> passes or <paramref name="maxCases"/> cases ran; returns the cases run.</summary>
    public long Run(TimeSpan duration, long maxCases = long.MaxValue)
    {
        var clock = Stopwatch.StartNew();
        long cases = 0;
        // Both limits are checked only between cases, so a slow case can overrun the duration, and
        // a maxCases of 0 returns 0 at once.
        while (cases < maxCases && clock.Elapsed < duration)
        {
            // Here seed is the capture to mutate, not the number that started the random
            // generator.
            var (target, seed) = corpus[random.Next(corpus.Count)];
            var input = Mutate(seed);
            try { RunCase(target, input); }
            catch (Exception e)
            {
                // Case numbers start at 0. For "stream" the hex alone does not fix the chunk
                // sizes, which are drawn from random while the case runs.
                throw new InvalidOperationException($"fuzz case {cases} ({target} {Convert.ToHexString(input)}) failed: {e.Message}", e);
            }
            cases++;
            // Rejected inputs log warnings; hand them over so that the log queue stays small.
            if (cases % 1024 == 0)
                Brisa.Engine.Logging.Log.Deliver();
        }
        // Hands over what the last, incomplete batch of 1,024 cases logged.
        Brisa.Engine.Logging.Log.Deliver();
        return cases;
    }

    private void RunCase(string target, byte[] input)
    {
        switch (target)
        {
            case "stream":
                RunStream(input);
                break;
            case "message":
                // A new codec for each case keeps what one input leaves behind from influencing
                // the next.
                var codec = new MessageProtocol(new JsonObject { ["ab"] = 258 }, table, new JsonObject(), useCrypto: false);
                // The encoded bytes are dropped; both calls are made for what they leave in the
                // codec before it decodes. The ids 1 and 300 lie on either side of the one-byte
                // limit.
                codec.encode("pending", 1, new JsonObject());
                codec.encode("push", 300, new JsonObject());
                // A null answer is a refusal and ends the case quietly; unlike in the binary case,
                // any exception here is a finding.
                if (codec.decode(input) is { } message)
                    ReadAll(message.data);
                break;
            case "binary":
                // The try covers ReadAll as well, so an InvalidDataException raised while reading
                // the values is also taken as a refusal.
                try
                {
                    if (binary.decode("r", input) is { } decoded)
                        ReadAll(decoded);
                }
                catch (InvalidDataException) { }
                break;
        }
    }

    /// <summary>Reads every value of a decoded message, as a script would; a lazily detected fault throws here.</summary>
    private static void ReadAll(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj) ReadAll(child);
                break;
            case JsonArray array:
                foreach (var child in array) ReadAll(child);
                break;
            // Strings parsed from JSON text are unescaped only when read, so a bad escape such as
            // a lone surrogate shows up here and not in the decoder.
            case JsonValue value when value.GetValueKind() == System.Text.Json.JsonValueKind.String:
                value.GetValue<string>();
                break;
        }
        // Runs at each level, so a nested value is written again for each of its ancestors; a null
        // node is skipped.
        node?.ToJsonString();
    }

    /// <summary>Feeds the input in random chunks; every delivered package must match its header.</summary>
    private void RunStream(byte[] input)
    {
        var (socket, _) = NullSocket.Create();
        var transporter = new Transporter(socket, package =>
        {
            if (package.Length != PackageProtocol.HEADER_LENGTH + PackageProtocol.readLength(package))
                throw new InvalidOperationException($"package of {package.Length} bytes disagrees with its header");
        });
        for (int offset = 0; offset < input.Length;)
        {
            // Between 1 and 8 bytes, cut to what is left: 10 bytes with a first draw of 7 give
            // chunks of 8 and at most 2. It is at least 1, so the loop ends.
            int n = Math.Min(input.Length - offset, 1 + random.Next(8));
            transporter.endReceive(input[offset..(offset + n)]);
            offset += n;
        }
        // The result is ignored; the whole-buffer reader is only required not to throw.
        PackageProtocol.decode(input, input.Length);
    }

    /// <summary>
    /// Applies one to four edits to a copy, so the corpus entry stays intact for later cases.
    /// </summary>
    private byte[] Mutate(byte[] seed)
    {
        var bytes = new List<byte>(seed);
        int rounds = 1 + random.Next(4);
        for (int i = 0; i < rounds; i++)
        {
            // Points at an existing byte, so insertions land before it and do not append, except
            // when the list is empty and the position is 0.
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(6))
            {
                // Flips exactly one bit.
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.InsertRange(at, Enumerable.Range(0, 1 + random.Next(4)).Select(_ => (byte)random.Next(256)));
                    break;
                case 3 when bytes.Count > 0:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(4)));
                    break;
                case 4 when bytes.Count > 0:
                    // Cuts off the tail; a position of 0 leaves nothing, which is why the cases
                    // that touch existing bytes are guarded.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                // Taken for a draw of 5 and for guarded draws that meet an empty list, so an
                // emptied input is refilled on five of six draws. The entry spliced in may belong
                // to another target.
                default:
                    var other = corpus[random.Next(corpus.Count)].bytes;
                    bytes.InsertRange(at, other);
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>A transport that accepts and discards every send.</summary>
    private sealed class NullSocket : ISessionSocket
    {
        public static (NullSocket, NullSocket) Create() => (new NullSocket(), new NullSocket());
        public NetWorkState State => NetWorkState.OPEN;
        /// <summary>
        /// The accessors are empty because this socket raises no events; RunStream calls endReceive
        /// itself.
        /// </summary>
        public event Action<byte[]>? BinaryReceived { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public Task<bool> SendAsync(byte[] data) => Task.FromResult(true);
        public void Close() { }
    }
}
