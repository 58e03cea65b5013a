/*
 * Reads the fuzz command line by position and either replays one input or runs the chosen targets
 * in turn, all from the same seed. Run takes the optional parts in a fixed order and treats
 * whatever is left as target names, then gives each target its own Fuzzer. Without --keep-going
 * the first finding arrives as an exception and ends the command; with it, findings are added up
 * and decide the exit code at the end.
 */
using System.Globalization;
using Brisa.DevServers.Fuzz;

/// <summary>
/// <c>fuzz [seconds] [seed] [target...]</c> splits the time between the targets (all of them when none is named);
/// <c>fuzz --cases N [seed] [target...]</c> runs each target to N cases; <c>--keep-going</c> (first) runs on past
/// findings and prints the first of each kind; <c>fuzz --replay TARGET HEX</c> runs one input (<c>@FILE</c> reads the
/// hexadecimal input from a file, for inputs too long for a command line).
/// Exit code 0: no finding; 1: a finding (printed with its target, seed, case and input); 2: bad arguments.
/// </summary>
internal static class FuzzCommand
{
    public const string Usage = "fuzz [--keep-going] [seconds | --cases N] [seed] [target...] | fuzz --replay TARGET HEX|@FILE";

    public static int Run(string[] args)
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        // Matches exactly three arguments. With any other count, --replay falls through to the
        // name check below and is refused as an unknown target.
        if (args is ["--replay", var replayed, var hex])
            return Replay(replayed, hex);
        bool keepGoing = args is ["--keep-going", ..];
        // Index of the next unread argument; each optional part that is recognised moves it on.
        int at = keepGoing ? 1 : 0;
        long cases = long.MaxValue;
        int seconds = 60, seed = Environment.TickCount;
        bool timed = true;
        if (args.Length > at + 1 && args[at] == "--cases")
        {
            // NumberStyles.None takes digits only, so "-5" and "1,000" fail to parse, and the
            // second test refuses 0.
            if (!long.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out cases) || cases <= 0)
                return Refuse($"--cases needs a positive number, got '{args[at + 1]}'");
            timed = false;
            at += 2;
        }
        else if (at < args.Length && int.TryParse(args[at], NumberStyles.None, CultureInfo.InvariantCulture, out seconds))
            at++;
        // A sign is allowed because the default seed, Environment.TickCount, can be negative, and
        // a printed seed must be usable again. For example, "30 -7 x" gives 30 seconds, seed -7
        // and target x.
        if (at < args.Length && int.TryParse(args[at], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int given))
        {
            seed = given;
            at++;
        }
        var names = args.Length > at ? args[at..] : [.. FuzzTargets.Names];
        // All names are checked before the first target runs. Options out of place, such as
        // --keep-going after the seconds, end up here too.
        if (names.FirstOrDefault(n => !FuzzTargets.Names.Contains(n)) is { } unknown)
            return Refuse($"unknown fuzz target or argument '{unknown}' (targets: {string.Join(", ", FuzzTargets.Names)})");

        // The cast keeps fractions: 10 seconds over 4 targets is 2.5 each. Only one bound matters
        // at a time: with --cases the time is unlimited, otherwise the case count is
        // long.MaxValue.
        var share = timed ? TimeSpan.FromSeconds((double)seconds / names.Length) : TimeSpan.MaxValue;
        Console.WriteLine(timed ? $"fuzzing {names.Length} target(s) for {seconds} s with seed {seed}" : $"fuzzing {names.Length} target(s) to {cases} cases each with seed {seed}");
        long findings = 0;
        foreach (var name in names)
        {
            using var target = FuzzTargets.Create(name);
            var kinds = new HashSet<string>(StringComparer.Ordinal);
            try
            {
                // The callback prints only the first finding of each kind, while report.Findings
                // counts them all. With null, a finding reaches the catch below instead.
                var report = new Fuzzer(target, seed).Run(share, cases, keepGoing ? f => { if (kinds.Add(f.Kind)) Print(f); } : null);
                findings += report.Findings;
                var result = report.Findings == 0 ? "no finding" : $"{report.Findings} findings of {kinds.Count} kind(s)";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{report.Target}: {report.Cases} cases in {report.Elapsed.TotalSeconds:0.0} s ({report.CasesPerSecond:0} cases/s), {result}"));
            }
            catch (FuzzFindingException finding)
            {
                Print(finding);
                return 1;
            }
        }
        return findings == 0 ? 0 : 1;
    }

    private static void Print(FuzzFindingException finding)
    {
        Console.Error.WriteLine(finding.Message);
        Console.Error.WriteLine($"kind: {finding.Kind}");
        Console.Error.WriteLine(finding.InnerException?.StackTrace);
    }

    private static int Replay(string name, string hex)
    {
        if (!FuzzTargets.Names.Contains(name))
            return Refuse($"unknown fuzz target '{name}' (targets: {string.Join(", ", FuzzTargets.Names)})");
        byte[] input;
        // Trim removes the line end a file usually has, which FromHexString would reject.
        try { input = Convert.FromHexString(hex.StartsWith('@') ? File.ReadAllText(hex[1..]).Trim() : hex); }
        catch (FormatException) { return Refuse("--replay needs the input as hexadecimal bytes"); }
        catch (IOException e) { return Refuse($"--replay: {e.Message}"); }
        using var target = FuzzTargets.Create(name);
        try
        {
            // An input that the target refuses is as good a result as an accepted one: both exit
            // with 0, and only a finding gives 1.
            bool accepted = Fuzzer.RunCase(target, input, seed: 0, caseNumber: -1);
            Console.WriteLine($"{name}: {(accepted ? "accepted" : "refused")}, no finding");
            return 0;
        }
        catch (FuzzFindingException finding)
        {
            Print(finding);
            return 1;
        }
    }

    private static int Refuse(string why)
    {
        Console.Error.WriteLine($"{why}\nusage: Brisa.DevServer {Usage}");
        return 2;
    }
}
