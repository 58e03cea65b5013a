using Brisa.Lua.Binding;

namespace Brisa.Host.Launch;

/// <summary>Where the scripts find the game servers; the program that starts the host sets them before the first frame.</summary>
[LuaBinding]
public static class ServerAddresses
{
    /// <summary>The gate's WebSocket address ("ws://host:port/"), or null when no game server is configured.</summary>
    public static string? GateUrl { get => HostState.Current.GateUrl; set => HostState.Current.GateUrl = value; }

    /// <summary>The game servers' web side ("http://host:port/"), or null when none is configured.</summary>
    public static string? WebUrl { get => HostState.Current.WebUrl; set => HostState.Current.WebUrl = value; }

    /// <summary>The room server's numeric IP address, or null when no room server is configured.</summary>
    public static string? RoomHost { get => HostState.Current.RoomHost; set => HostState.Current.RoomHost = value; }

    /// <summary>The room server's UDP port.</summary>
    public static int RoomPort { get => HostState.Current.RoomPort; set => HostState.Current.RoomPort = value; }
}
