using Brisa.DevServers.Fuzz;

namespace Brisa.Host.Tests.Fuzz;

public class FuzzTargetTests
{
    // Refused cases log warnings by the thousand.
    public FuzzTargetTests() => Brisa.Engine.Logging.Log.EchoToConsole = false;

    /// <summary>
    /// Each target with the run seed and case count of its short run: fixed, so the suite repeats the same cases every
    /// time.
    /// </summary>
    public static TheoryData<string, int, int> ShortRuns => new()
    {
        { "stream", 1, 2000 },
        { "message", 2, 2000 },
        { "binary", 3, 2000 },
        { "encrypted", 4, 2000 },
        { "kcp", 5, 2000 },
        { "bundle", 6, 2000 },
        { "document", 7, 2000 },
        { "description", 8, 2000 },
        { "manifest", 9, 2000 },
        { "room", 10, 2000 },
        { "http", 11, 2000 },
        { "relay", 12, 2000 },
        { "callbuffer", 13, 2000 },
        { "events", 14, 2000 },
    };

    public static TheoryData<string> Targets => [.. FuzzTargets.Names];

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_seed_is_accepted_within_the_allocation_bound(string name)
    {
        using var target = FuzzTargets.Create(name);
        Assert.NotEmpty(target.Seeds);
        Fuzzer.CheckSeeds(target, seed: 0);
    }

    [Theory]
    [MemberData(nameof(ShortRuns))]
    public void A_short_run_finds_nothing(string name, int seed, int cases)
    {
        using var target = FuzzTargets.Create(name);
        Assert.Equal(cases, new Fuzzer(target, seed).Run(TimeSpan.FromMinutes(5), cases).Cases);
    }

    [Fact]
    public void Every_target_has_a_short_run()
    {
        Assert.Equal(FuzzTargets.Names.Order(), ShortRuns.Select(row => (string)row[0]).Order());
    }

    [Fact]
    public void A_run_told_to_go_on_hands_over_every_finding_and_counts_them()
    {
        var found = new List<FuzzFindingException>();
        var report = new Fuzzer(new ScriptedTarget("o"u8.ToArray()), seed: 5).Run(TimeSpan.FromMinutes(1), 3000, found.Add);
        Assert.Equal((3000L, (long)found.Count), (report.Cases, report.Findings));
        Assert.NotEmpty(found);
        Assert.All(found, f => Assert.Contains(f.Input[0], "xa"u8.ToArray()));
        // The scripted target stands for a decoder here: the kind names the method the exception left.
        Assert.Equal(["System.InvalidCastException at " + typeof(ScriptedTarget).FullName + ".Run", "allocation above the bound"],
            found.Select(f => f.Kind).Distinct().Order(StringComparer.Ordinal));
    }

    /// <summary>A target that accepts what starts with 'o', throws on 'x', allocates a megabyte on 'a' and refuses the rest.</summary>
    private sealed class ScriptedTarget(params byte[][] seeds) : IFuzzTarget
    {
        public string Name => "scripted";
        public IReadOnlyList<byte[]> Seeds => seeds;
        public IReadOnlyList<byte[]> Tokens => [];
        public long AllocationBound(int inputLength) => 1024 + inputLength;
        public bool Run(byte[] input) => input.FirstOrDefault() switch
        {
            (byte)'o' => true,
            (byte)'x' => throw new InvalidCastException("scripted fault"),
            (byte)'a' => new byte[1 << 20].Length > 0,
            _ => false,
        };
        public void Dispose() { }
    }

    public static TheoryData<string, string> Findings => new()
    {
        { "x1", "System.InvalidCastException: scripted fault" },
        { "a1", "allocated " },
    };

    [Theory]
    [MemberData(nameof(Findings))]
    public void A_finding_names_the_target_the_case_and_the_input(string input, string what)
    {
        var finding = Assert.Throws<FuzzFindingException>(() => Fuzzer.RunCase(new ScriptedTarget("o"u8.ToArray()), System.Text.Encoding.ASCII.GetBytes(input), seed: 7, caseNumber: 41));
        Assert.Equal(("scripted", 7, 41L), (finding.Target, finding.Seed, finding.Case));
        Assert.Contains(what, finding.Message);
        Assert.Contains(Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes(input)), finding.Message);
    }

    [Fact]
    public void A_refused_case_is_no_finding_but_a_refused_seed_is()
    {
        Assert.False(Fuzzer.RunCase(new ScriptedTarget("o"u8.ToArray()), "r"u8.ToArray(), seed: 1, caseNumber: 0));
        var finding = Assert.Throws<FuzzFindingException>(() => Fuzzer.CheckSeeds(new ScriptedTarget("o"u8.ToArray(), "r"u8.ToArray()), seed: 1));
        Assert.Equal(1, finding.Case);
        Assert.Contains("seed 1 is refused", finding.Message);
    }

    [Fact]
    public void Mutations_reach_a_fault_one_byte_away_from_a_seed()
    {
        // Byte changes turn "o" into "x" or "a" soon enough: the run stops at the first and reports it.
        var finding = Assert.Throws<FuzzFindingException>(() => new Fuzzer(new ScriptedTarget("o"u8.ToArray()), seed: 5).Run(TimeSpan.FromMinutes(1), 1_000_000));
        Assert.Equal("scripted", finding.Target);
        Assert.Contains(finding.Input[0], "xa"u8.ToArray());
    }
}
