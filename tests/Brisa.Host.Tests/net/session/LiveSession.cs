using System.Collections.Concurrent;
using Brisa.DevServers.Session;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Launch;
using Brisa.Host.Tests.Net.Protocol;
using Brisa.Lua;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Session;

/// <summary>
/// A headless engine with the session manager on a node, the development gate and game servers on
/// loopback, a Lua environment whose global <c>note(kind, text)</c> records what scripts see
/// (with the frame and the thread), and the host's class-wide state reset.
/// </summary>
internal sealed class LiveSession : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);
    private readonly string root = Directory.CreateTempSubdirectory("brisa-session-").FullName;

    public sealed record Note(string Kind, string Text, int Frame, int Thread);

    public LiveSession(EmbeddedServerOptions? options = null)
    {
        Log.EchoToConsole = false;
        HostState.Reset();
        Logs = new DeliveredLog();
        Servers = EmbeddedServers.Start(options ?? new EmbeddedServerOptions { PushSeconds = 0 });
        Engine = new Brisa.Engine.GameEngine(new EngineOptions
        {
            DataPath = Path.Combine(root, "data"),
            PersistentDataPath = Path.Combine(root, "persistent"),
            TemporaryCachePath = Path.Combine(root, "temp"),
        });
        Manager = new SceneNode("Launcher").AddComponent<MarloClientManager>();
        Lua.Globals.Set("note", new Action<string, string>((kind, text) =>
            Notes.Enqueue(new Note(kind, text, Frame, Environment.CurrentManagedThreadId))));
        Step();   // the manager sees the reachability once before anything connects
    }

    public EmbeddedServers Servers { get; }
    public Brisa.Engine.GameEngine Engine { get; }
    public MarloClientManager Manager { get; }
    public LuaEnv Lua { get; } = new();
    public DeliveredLog Logs { get; }
    public ConcurrentQueue<Note> Notes { get; } = new();
    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    public void Step()
    {
        Frame++;
        Engine.Step(1.0 / 30);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; socket events take real time, so frames are spaced a little.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"{what} did not happen within {Wait.TotalSeconds} s; notes: "
                    + string.Join(", ", Notes.Select(n => $"{n.Kind}:{n.Text}")));
            Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits, without running frames, for something the receive threads do.</summary>
    public static void PollUntil(Func<bool> done, string what)
    {
        if (!SpinWait.SpinUntil(done, Wait))
            throw new TimeoutException($"{what} did not happen within {Wait.TotalSeconds} s");
    }

    public void Run(string lua) => Lua.DoString(lua, "test");

    /// <summary>Installs script callbacks on a session that note every call.</summary>
    public void Watch(string session, string prefix = "")
    {
        Run($$"""
            local pc = {{session}}
            pc.onOpen = function() note('{{prefix}}open', '') end
            pc.onClose = function() note('{{prefix}}close', '') end
            pc.onError = function() note('{{prefix}}error', '') end
            pc.onHandShake = function() note('{{prefix}}handshake', '') end
            pc.onMessage = function(text) note('{{prefix}}message', text) end
            pc.NetWorkStateChangedEvent:Add(function(state) note('{{prefix}}state', tostring(state)) end)
            """);
    }

    /// <summary>Creates the game-server session from Lua as global <c>pc</c>, watches it, connects it to the game server and runs frames until its handshake.</summary>
    public void ConnectVesk()
    {
        Run("pc = CS.Marlo.MarloLib.MarloClientManager.initVesk()");
        Watch("pc");
        Run($"CS.Marlo.MarloLib.MarloClientManager.ConnectVesk('{Servers.GameUrl}')");
        StepUntil(() => Has("handshake"), "the handshake");
    }

    public List<Note> Of(string kind) => Notes.Where(n => n.Kind == kind).ToList();

    public bool Has(string kind) => Notes.Any(n => n.Kind == kind);

    /// <summary>Every script callback so far ran on the main thread.</summary>
    public void AssertAllOnMainThread()
    {
        Assert.NotEmpty(Notes);
        Assert.All(Notes, n => Assert.Equal(MainThread, n.Thread));
    }

    /// <summary>The game server's connection once its handshake is acknowledged.</summary>
    public SessionConnection GameConnection(int index = 0)
    {
        PollUntil(() => Servers.Game.Connections.Count(c => c.State == ProtocolState.working) > index, "the game server's handshake");
        return Servers.Game.Connections.Where(c => c.State == ProtocolState.working).ElementAt(index);
    }

    public void Dispose()
    {
        HostState.Reset();
        Servers.Dispose();
        Engine.Dispose();
        Lua.Dispose();
        Logs.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
