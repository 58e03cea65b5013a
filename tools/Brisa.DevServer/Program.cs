/*
 * Picks a command by the first argument: load, fuzz, room or serve, then help, and anything else
 * is refused. Each branch checks its arguments before it starts a server, and returns its own exit
 * code: 0 for a normal end, 2 for bad arguments, 1 for a failed load run or a fuzz finding. The
 * room and serve branches block in WaitForSignal, and returning from there disposes their servers.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Brisa.DevServers.Fuzz;
using Brisa.DevServers.Load;
using Brisa.DevServers.Session;

const string Usage = "usage: Brisa.DevServer serve [gatePort] [gamePort] [webPort] | room [port] | " + FuzzCommand.Usage + " | load [--seconds S] [sessions...]";

if (args is ["load", .. var loadArgs])
{
    double seconds = 5;
    var counts = new List<int>();
    for (int i = 0; i < loadArgs.Length; i++)
    {
        if (loadArgs[i] == "--seconds")
        {
            // The index moves to the value first, and the length test comes before the read, so
            // --seconds as the last argument is refused without reading past the end. The negated
            // pattern also turns away NaN, which double.TryParse accepts.
            if (++i == loadArgs.Length || !double.TryParse(loadArgs[i], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds is > 0 and <= 3600))
                return Refuse("load: --seconds needs a number of seconds above 0, at most 3600");
        }
        else if (int.TryParse(loadArgs[i], NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count is >= 1 and <= 10_000)
            counts.Add(count);
        else
            return Refuse($"load: '{loadArgs[i]}' is not a number of sessions (1 to 10000)");
    }
    if (counts.Count == 0)
        counts.AddRange([1, 200, 1000]);
    Brisa.Engine.Logging.Log.EchoToConsole = false;
    using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0 });
    var warmup = TimeSpan.FromSeconds(1);
    Console.WriteLine($"echo requests to the gate {servers.GateUrl}, one in flight per session: "
        + $"{warmup.TotalSeconds} s of warm-up, then {seconds} s measured per row; {Environment.ProcessorCount} cores");
    Console.WriteLine(LoadReport.Header);
    // The rows run one after another against the same servers. With the defaults that is 3 * (1 +
    // 5) = 18 seconds, besides the time to open the sessions.
    foreach (int count in counts)
    {
        try { Console.WriteLine(await LoadGenerator.Run(new Uri(servers.GateUrl), count, TimeSpan.FromSeconds(seconds), warmup)); }
        catch (Exception e)
        {
            // A run that cannot open its sessions (say, out of file descriptors) ends the command with the reason.
            Console.Error.WriteLine($"load with {count} sessions failed: {e.Message}");
            return 1;
        }
    }
    return 0;
}

if (args is ["fuzz", .. var fuzzArgs])
    return FuzzCommand.Run(fuzzArgs);

if (args is ["room", .. var roomArgs])
{
    if (roomArgs.Length > 1) return Refuse($"room takes one port, got: {string.Join(' ', roomArgs)}");
    // TryPort fails only for an argument that is present, so the message can read roomArgs[0]; the
    // serve branch relies on the same rule.
    if (!TryPort(roomArgs, 0, out int roomPort)) return Refuse($"room: '{roomArgs[0]}' is not a port (0 to 65535)");
    using var room = new Brisa.DevServers.Room.RoomServer(port: roomPort);
    room.Start();
    // Shows the endpoint taken from the server, not the requested port, which may have been 0.
    Console.WriteLine($"room server on udp {room.LocalEndPoint} (Ctrl+C or SIGTERM stops)");
    WaitForSignal();
    return 0;
}

if (args is ["serve", .. var ports])
{
    if (ports.Length > 3) return Refuse($"serve takes three ports, got: {string.Join(' ', ports)}");
    if (!TryPort(ports, 0, out int gate)) return Refuse($"serve: gate port '{ports[0]}' is not a port (0 to 65535)");
    if (!TryPort(ports, 1, out int game)) return Refuse($"serve: game port '{ports[1]}' is not a port (0 to 65535)");
    if (!TryPort(ports, 2, out int web)) return Refuse($"serve: web port '{ports[2]}' is not a port (0 to 65535)");
    using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { GatePort = gate, GamePort = game, WebPort = web });
    Console.WriteLine($"gate {servers.GateUrl}  game {servers.GameUrl}  web {servers.WebUrl}  (Ctrl+C or SIGTERM stops)");
    WaitForSignal();
    return 0;
}

if (args is [] or ["--help" or "-h" or "help"])
{
    Console.WriteLine(Usage);
    return 0;
}
return Refuse($"unknown command '{args[0]}'");

static int Refuse(string why)
{
    Console.Error.WriteLine($"{why}\n{Usage}");
    return 2;
}

// A missing argument means 0: any free port.
static bool TryPort(string[] values, int index, out int port)
{
    // Set first because a missing argument returns true without parsing. So "serve 7000" gives
    // gate 7000 and 0 for the other two, while "70000" parses but fails the range test.
    port = 0;
    return index >= values.Length || (int.TryParse(values[index], out port) && port is >= 0 and <= 65535);
}

// Runs until SIGINT or SIGTERM, whatever standard input does.
static void WaitForSignal()
{
    using var stop = new ManualResetEventSlim();
    void Stop(PosixSignalContext context)
    {
        // Without this the signal's default action would end the process before the callers' using
        // declarations could dispose the servers.
        context.Cancel = true;
        stop.Set();
    }
    // Both registrations are declared after the event, so they are disposed before it.
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    stop.Wait();
}
