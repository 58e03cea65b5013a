using System.Runtime.InteropServices;
using Brisa.DevServers.Fuzz;
using Brisa.DevServers.Session;

const string Usage = "usage: Brisa.DevServer serve [gatePort] [gamePort] | room [port] | " + FuzzCommand.Usage;

if (args is ["fuzz", .. var fuzzArgs])
    return FuzzCommand.Run(fuzzArgs);

if (args is ["room", .. var roomArgs])
{
    if (roomArgs.Length > 1) return Refuse($"room takes one port, got: {string.Join(' ', roomArgs)}");
    if (!TryPort(roomArgs, 0, out int roomPort)) return Refuse($"room: '{roomArgs[0]}' is not a port (0 to 65535)");
    using var room = new Brisa.DevServers.Room.RoomServer(port: roomPort);
    room.Start();
    Console.WriteLine($"room server on udp {room.LocalEndPoint} (Ctrl+C or SIGTERM stops)");
    WaitForSignal();
    return 0;
}

if (args is ["serve", .. var ports])
{
    if (ports.Length > 2) return Refuse($"serve takes two ports, got: {string.Join(' ', ports)}");
    if (!TryPort(ports, 0, out int gate)) return Refuse($"serve: gate port '{ports[0]}' is not a port (0 to 65535)");
    if (!TryPort(ports, 1, out int game)) return Refuse($"serve: game port '{ports[1]}' is not a port (0 to 65535)");
    using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { GatePort = gate, GamePort = game });
    Console.WriteLine($"gate {servers.GateUrl}  game {servers.GameUrl}  (Ctrl+C or SIGTERM stops)");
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
    port = 0;
    return index >= values.Length || (int.TryParse(values[index], out port) && port is >= 0 and <= 65535);
}

// Runs until SIGINT or SIGTERM, whatever standard input does.
static void WaitForSignal()
{
    using var stop = new ManualResetEventSlim();
    void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        stop.Set();
    }
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    stop.Wait();
}
