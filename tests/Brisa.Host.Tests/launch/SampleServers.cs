using Brisa.DevServers.Room;
using Brisa.DevServers.Session;
using Brisa.Host.Launch;

namespace Brisa.Host.Tests.Launch;

/// <summary>The gate, game and room servers the sample content connects to, on free loopback ports, named in <see cref="ServerAddresses"/>.</summary>
internal sealed class SampleServers : IDisposable
{
    private readonly EmbeddedServers _servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0.2 });
    private readonly RoomServer _room = new(new RoomServerOptions { BotTick = TimeSpan.FromMilliseconds(20) });

    public SampleServers()
    {
        _room.Start();
        ServerAddresses.GateUrl = _servers.GateUrl;
        ServerAddresses.RoomHost = "127.0.0.1";
        ServerAddresses.RoomPort = _room.LocalEndPoint.Port;
    }

    public void Dispose()
    {
        _room.Dispose();
        _servers.Dispose();
    }
}
