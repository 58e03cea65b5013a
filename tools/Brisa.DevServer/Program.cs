using Brisa.DevServers.Fuzz;
using Brisa.DevServers.Session;

const string Usage = "usage: Brisa.DevServer serve [gatePort] [gamePort] | room [port] | fuzz [seconds] [seed]";

if (args is ["fuzz", .. var rest])
{
    int seconds = 60, seed = Environment.TickCount;
    if ((rest.Length > 0 && !int.TryParse(rest[0], out seconds)) || (rest.Length > 1 && !int.TryParse(rest[1], out seed)) || rest.Length > 2)
    {
        Console.Error.WriteLine($"bad arguments: {string.Join(' ', rest)}\n{Usage}");
        return 2;
    }
    var folder = Path.Combine(AppContext.BaseDirectory, "fuzz");
    var corpus = ProtocolFuzzer.ReadCorpus(Path.Combine(folder, "corpus.txt"));
    var schemas = ProtocolFuzzer.ReadSchemas(Path.Combine(folder, "schemas.json"));
    Brisa.Engine.Logging.Log.EchoToConsole = false;
    Console.WriteLine($"fuzzing for {seconds} s with seed {seed}");
    long cases = new ProtocolFuzzer(corpus, schemas, seed).Run(TimeSpan.FromSeconds(seconds));
    Console.WriteLine($"{cases} cases, no failure");
    return 0;
}

if (args is ["room", .. var roomArgs])
{
    using var room = new Brisa.DevServers.Room.RoomServer(port: roomArgs.Length > 0 && int.TryParse(roomArgs[0], out var roomPort) ? roomPort : 0);
    room.Start();
    Console.WriteLine($"room server on udp {room.LocalEndPoint}; press Enter to stop");
    Console.ReadLine();
    return 0;
}

if (args is ["serve", .. var ports])
{
    var options = new EmbeddedServerOptions
    {
        GatePort = ports.Length > 0 && int.TryParse(ports[0], out var gate) ? gate : 0,
        GamePort = ports.Length > 1 && int.TryParse(ports[1], out var game) ? game : 0,
    };
    using var servers = EmbeddedServers.Start(options);
    Console.WriteLine($"gate {servers.GateUrl}  game {servers.GameUrl}  (Ctrl+C stops)");
    var stop = new TaskCompletionSource();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
    stop.Task.Wait();
    return 0;
}

Console.WriteLine(Usage);
return 0;
