using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Platform;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Marlo.MarloLib;

/// <summary>
/// Holds the two process-wide sessions, the game server's (<see cref="vesk_pc"/>) and a second one
/// (<see cref="au_pc"/>), and pumps both every frame on the main thread: queued notifications,
/// handshake completion, at most one message each, and closing both when the reachability changes.
/// </summary>
[LuaBinding]
public sealed class MarloClientManager : Behaviour
{
    /// <summary>The game-server session, created by <see cref="initVesk"/>.</summary>
    public static MarloClient? vesk_pc { get => HostState.Current.VeskSession; set => HostState.Current.VeskSession = value; }

    /// <summary>The second session, created by <see cref="initAu"/>.</summary>
    public static MarloClient? au_pc { get => HostState.Current.AuSession; set => HostState.Current.AuSession = value; }

    private static ref int _isHandShakeVesk => ref HostState.Current.VeskHandshakeDone;
    private static ref int _isHandShakeAu => ref HostState.Current.AuHandshakeDone;
    private static NetworkReachability? _internet_state { get => HostState.Current.Reachability; set => HostState.Current.Reachability = value; }
    private static MarloClientManager? instance { get => HostState.Current.SessionManager; set => HostState.Current.SessionManager = value; }

    /// <summary>Creates the game-server session if absent and returns it.</summary>
    public static MarloClient initVesk() => vesk_pc ??= new MarloClient();

    /// <summary>Creates the second session if absent and returns it.</summary>
    public static MarloClient initAu() => au_pc ??= new MarloClient();

    /// <summary>Connects the game-server session to <paramref name="url"/> and starts its handshake.</summary>
    public static void ConnectVesk(string url) => Connect(vesk_pc, "Vesk MarloClient is null.", url, verbose: true,
        () => Volatile.Write(ref _isHandShakeVesk, 1));

    /// <summary>Connects the second session to <paramref name="url"/> and starts its handshake.</summary>
    public static void ConnectAu(string url) => Connect(au_pc, "Au MarloClient is null.", url, verbose: false,
        () => Volatile.Write(ref _isHandShakeAu, 1));

    /// <summary>A request on the game-server session; <paramref name="ws"/> is not used.</summary>
    public static bool requestVesk(object? ws, string route, string msg) => vesk_pc?.request(route, msg) ?? false;

    /// <summary>A request on the second session; <paramref name="ws"/> is not used.</summary>
    public static bool requestAu(object? ws, string route, string msg) => au_pc?.request(route, msg) ?? false;

    /// <summary>A notify on the game-server session; <paramref name="ws"/> is not used.</summary>
    public static bool notifyVesk(object? ws, string route, string msg) => vesk_pc?.notify(route, msg) ?? false;

    /// <summary>A notify on the second session; <paramref name="ws"/> is not used.</summary>
    public static bool notifyAu(object? ws, string route, string msg) => au_pc?.notify(route, msg) ?? false;

    /// <summary>The game-server WebSocket's ready state (0 connecting, 1 open, 2 closing, 3 closed); 3 without one.</summary>
    public static int getSocketStatusVesk() => Status(vesk_pc);

    /// <summary>The second WebSocket's ready state; 3 without one.</summary>
    public static int getSocketStatusAu() => Status(au_pc);

    /// <summary>Creates the game-server session if absent and turns its encryption off for the next handshake.</summary>
    public static void resetVeskCrypto() => initVesk().isUseCrypto = false;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Update() => Pump(Engine.Platform.Reachability);

    /// <summary>One frame of the pump with the reachability read this frame.</summary>
    internal static void Pump(NetworkReachability reachability)
    {
        bool changed = false;
        if (_internet_state != reachability)
        {
            changed = _internet_state != null;
            if (changed)
                Log.Warning($"Network reachability changed from {_internet_state} to {reachability}: closing the sessions");
            _internet_state = reachability;
        }
        PumpOne(vesk_pc, ref _isHandShakeVesk, changed);
        PumpOne(au_pc, ref _isHandShakeAu, changed);
    }

    private static void PumpOne(MarloClient? pc, ref int handshakeFlag, bool reachabilityChanged)
    {
        if (pc == null)
            return;
        pc.DeliverEvents();
        if (Interlocked.Exchange(ref handshakeFlag, 0) != 0)
            pc.OnHandShake();
        if (reachabilityChanged)
        {
            pc.Dispose();
            pc.NetWorkChanged(NetWorkState.CLOSED);
            pc.DeliverEvents();
        }
        pc.notifyLua();
    }

    /// <summary>New socket, synchronous connect, then the handshake; its completion raises the session's flag on the receive thread.</summary>
    private static void Connect(MarloClient? pc, string missing, string url, bool verbose, Action handshakeDone)
    {
        if (pc == null)
        {
            Log.Error(missing);
            return;
        }
        pc.initWebsocket2(url);
        pc.initClient(null, () =>
        {
            if (verbose)
                Log.Warning("******** begin connect ************");
            pc.connect(_ =>
            {
                if (verbose)
                    Log.Warning("******** connect callback _isHandShakeVesk true ************");
                handshakeDone();
            });
        });
        _internet_state = Reachability() ?? _internet_state;
    }

    private static int Status(MarloClient? pc) => (int)(pc?.wsocket?.State ?? NetWorkState.CLOSED);

    private static NetworkReachability? Reachability() => instance?.Engine.Platform.Reachability;
}
