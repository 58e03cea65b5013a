namespace Brisa.DevServers.Room;

/// <summary>Settings of a <see cref="RoomServer"/>.</summary>
public sealed class RoomServerOptions
{
    /// <summary>Heartbeat interval in seconds announced in the handshake reply.</summary>
    public int HeartbeatSeconds { get; init; } = 5;
    /// <summary>Walking bots put into every new room.</summary>
    public int BotCount { get; init; } = 2;
    /// <summary>Period of the bots' walk and of their movement pushes.</summary>
    public TimeSpan BotTick { get; init; } = TimeSpan.FromMilliseconds(200);
    /// <summary>Seed of the bots' walks.</summary>
    public int BotSeed { get; init; } = 7;
    /// <summary>The walls movements are checked against; the sample room's by default.</summary>
    public WallMap Walls { get; init; } = WallMap.SampleRoom;
    /// <summary>Speed, size and tolerances of every player's movement checks.</summary>
    public MoveLimits Limits { get; init; } = new();
}
