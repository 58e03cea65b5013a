using Brisa.DevServer.Fuzz;

if (args is ["fuzz", .. var rest])
{
    int seconds = rest.Length > 0 ? int.Parse(rest[0]) : 60;
    int seed = rest.Length > 1 ? int.Parse(rest[1]) : Environment.TickCount;
    var corpus = ProtocolFuzzer.ReadCorpus(Path.Combine(AppContext.BaseDirectory, "fuzz", "corpus.txt"));
    Brisa.Engine.Logging.Log.EchoToConsole = false;
    Console.WriteLine($"fuzzing for {seconds} s with seed {seed}");
    long cases = new ProtocolFuzzer(corpus, seed).Run(TimeSpan.FromSeconds(seconds));
    Console.WriteLine($"{cases} cases, no failure");
    return 0;
}

Console.WriteLine("usage: Brisa.DevServer fuzz [seconds] [seed]");
return 0;
