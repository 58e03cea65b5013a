using System.Diagnostics;
using Brisa.Engine.Logging;

namespace Brisa.DevServers.Fuzz;

/// <summary>Cases run against one target, the time they took and the failed cases among them (a run that goes on past findings).</summary>
public sealed record FuzzReport(string Target, long Cases, TimeSpan Elapsed, long Findings)
{
    public double CasesPerSecond => Elapsed.TotalSeconds > 0 ? Cases / Elapsed.TotalSeconds : 0;
}

/// <summary>
/// Seeded random mutation of a target's seeds. A case fails when an exception escapes the target or when it
/// allocates more than the target's bound; the first failure ends the run as a <see cref="FuzzFindingException"/>,
/// unless the run is told to go on and hand each finding over.
/// </summary>
public sealed class Fuzzer
{
    private readonly IFuzzTarget target;
    private readonly int seed;
    private readonly Random random;

    public Fuzzer(IFuzzTarget target, int seed)
    {
        if (target.Seeds.Count == 0)
            throw new ArgumentException($"target {target.Name} has no seeds", nameof(target));
        this.target = target;
        this.seed = seed;
        random = new Random(seed);
    }

    /// <summary>
    /// Checks the seeds, then runs mutated cases until <paramref name="duration"/> passes or <paramref name="maxCases"/> ran.
    /// With <paramref name="goOn"/>, a failed case is handed to it and the run goes on.
    /// </summary>
    public FuzzReport Run(TimeSpan duration, long maxCases = long.MaxValue, Action<FuzzFindingException>? goOn = null)
    {
        CheckSeeds(target, seed);
        var clock = Stopwatch.StartNew();
        long cases = 0, findings = 0;
        while (cases < maxCases && clock.Elapsed < duration)
        {
            try { RunCase(target, Mutate(target.Seeds[random.Next(target.Seeds.Count)]), seed, cases); }
            catch (FuzzFindingException finding) when (goOn is not null)
            {
                findings++;
                goOn(finding);
            }
            cases++;
            // Refused inputs log warnings; hand them over so that the log queue stays small.
            if (cases % 1024 == 0)
                Log.Deliver();
        }
        Log.Deliver();
        return new FuzzReport(target.Name, cases, clock.Elapsed, findings);
    }

    /// <summary>Every seed must be accepted whole, within the allocation bound.</summary>
    public static void CheckSeeds(IFuzzTarget target, int seed)
    {
        for (int i = 0; i < target.Seeds.Count; i++)
        {
            var input = target.Seeds[i];
            if (!RunCase(target, input, seed, i))
                throw new FuzzFindingException(target.Name, seed, i, input, $"seed {i} is refused");
        }
        Log.Deliver();
    }

    /// <summary>Runs one input as a case and answers whether it was accepted; an escaping exception or an allocation above the bound is a finding.</summary>
    public static bool RunCase(IFuzzTarget target, byte[] input, int seed, long caseNumber)
    {
        var (accepted, allocated) = Measure(target, input, seed, caseNumber);
        long bound = target.AllocationBound(input.Length);
        // What a path allocates on its first run (compiled code, caches filled on first use) is not the input's doing: run it again.
        if (allocated > bound)
            (accepted, allocated) = Measure(target, input, seed, caseNumber);
        if (allocated > bound)
            throw new FuzzFindingException(target.Name, seed, caseNumber, input, $"allocated {allocated} bytes, above the bound of {bound} for {input.Length} input bytes");
        return accepted;
    }

    private static (bool Accepted, long Allocated) Measure(IFuzzTarget target, byte[] input, int seed, long caseNumber)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool accepted;
        try { accepted = target.Run(input); }
        catch (Exception e) { throw new FuzzFindingException(target.Name, seed, caseNumber, input, $"{e.GetType().FullName}: {e.Message}", e); }
        return (accepted, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private byte[] Mutate(byte[] seedBytes)
    {
        var bytes = new List<byte>(seedBytes);
        int rounds = 1 + random.Next(4);
        for (int i = 0; i < rounds; i++)
        {
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(9))
            {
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
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 5 when target.Tokens.Count > 0:
                    bytes.InsertRange(at, target.Tokens[random.Next(target.Tokens.Count)]);
                    break;
                case 6 when target.Tokens.Count > 0 && bytes.Count > 0:
                    var token = target.Tokens[random.Next(target.Tokens.Count)];
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, token.Length));
                    bytes.InsertRange(at, token);
                    break;
                case 7 when target.Tokens.Count > 0 && bytes.Count > 0:
                    // From a byte to its next occurrence, such as a quoted text, becomes a token: a value replaced by another kind.
                    int end = bytes.IndexOf(bytes[at], at + 1);
                    if (end < 0)
                        break;
                    bytes.RemoveRange(at, end - at + 1);
                    bytes.InsertRange(at, target.Tokens[random.Next(target.Tokens.Count)]);
                    break;
                default:
                    // A piece of another seed: a whole value, a record or a member from the same format.
                    var other = target.Seeds[random.Next(target.Seeds.Count)];
                    if (other.Length == 0)
                        break;
                    int from = random.Next(other.Length);
                    bytes.InsertRange(at, other.AsSpan(from, 1 + random.Next(other.Length - from)).ToArray());
                    break;
            }
        }
        return [.. bytes];
    }
}
