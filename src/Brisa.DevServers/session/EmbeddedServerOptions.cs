namespace Brisa.DevServers.Session;

/// <summary>Ports and behaviour of the embedded gate and game servers.</summary>
public sealed class EmbeddedServerOptions
{
    /// <summary>Gate port on 127.0.0.1; 0 picks a free one.</summary>
    public int GatePort { get; set; }

    /// <summary>Game server port on 127.0.0.1; 0 picks a free one.</summary>
    public int GamePort { get; set; }

    /// <summary>HTTP port of the web side on 127.0.0.1; 0 picks a free one.</summary>
    public int WebPort { get; set; }

    /// <summary>Heartbeat interval both servers announce, in whole seconds; 0 for none.</summary>
    public int HeartbeatSeconds { get; set; } = 10;

    /// <summary>Seconds between the game server's "onServerTick" pushes; 0 for none.</summary>
    public double PushSeconds { get; set; } = 5;

    /// <summary>What the gate's routerEntry announces about encryption.</summary>
    public GateRsa Rsa { get; set; } = GateRsa.Prime;
}
