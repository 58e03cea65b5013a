using Brisa.DevServer.Fuzz;
using Brisa.DevServer.Session;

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

if (args is ["serve", .. var ports])
{
    var options = new EmbeddedServerOptions
    {
        GatePort = ports.Length > 0 ? int.Parse(ports[0]) : 0,
        GamePort = ports.Length > 1 ? int.Parse(ports[1]) : 0,
    };
    using var servers = EmbeddedServers.Start(options);
    Console.WriteLine($"gate {servers.GateUrl}  game {servers.GameUrl}  (Ctrl+C stops)");
    var stop = new TaskCompletionSource();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
    stop.Task.Wait();
    return 0;
}

Console.WriteLine("usage: Brisa.DevServer serve [gatePort] [gamePort] | fuzz [seconds] [seed]");
return 0;
