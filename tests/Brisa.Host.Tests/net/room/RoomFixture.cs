using System.Diagnostics;
using System.Text.Json.Nodes;
using Brisa.DevServers.Room;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Net.Room;
using BrisaEngine = Brisa.Engine.GameEngine;

namespace Brisa.Host.Tests.Net.Room;

/// <summary>
/// A headless engine with a <see cref="NetworkComponent"/> on a driven clock, a room server on a
/// free loopback port, and everything the component's callbacks delivered.
/// </summary>
internal sealed class RoomFixture : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly string root = Directory.CreateTempSubdirectory("brisa-room-").FullName;
    private readonly List<(string Route, JsonObject Msg)> messages = [];

    public RoomFixture(RoomServerOptions? options = null)
    {
        Log.EchoToConsole = false;
        GameEngine = new BrisaEngine(new EngineOptions
        {
            DataPath = Path.Combine(root, "data"),
            PersistentDataPath = Path.Combine(root, "persistent"),
            TemporaryCachePath = Path.Combine(root, "temp"),
        });
        Server = new RoomServer(options);
        Server.Start();
        Component = new SceneNode(GameEngine, "room").AddComponent<NetworkComponent>();
        Component.Clock = () => Clock.Now;
        Component.onRecvMsgHandler = (route, msg) => { lock (messages) messages.Add((route, (JsonObject)JsonNode.Parse(msg)!)); };
        Component.onConnectedHandler = () => Connected++;
        Component.onDisconnectedHandler = () => Disconnected++;
    }

    public BrisaEngine GameEngine { get; }
    public RoomServer Server { get; }
    public NetworkComponent Component { get; }
    public ManualClock Clock { get; } = new();
    public int Connected { get; private set; }
    public int Disconnected { get; private set; }

    public IReadOnlyList<(string Route, JsonObject Msg)> Messages
    {
        get { lock (messages) return [.. messages]; }
    }

    public void Connect() => Component.Connect("127.0.0.1", Server.LocalEndPoint.Port);

    /// <summary>One physics step: the component's pump runs once.</summary>
    public void Pump() => GameEngine.Step(GameEngine.Time.FixedDeltaTime);

    /// <summary>Pumps until <paramref name="condition"/> holds; fails after a generous real-time wait.</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                Assert.Fail($"timed out waiting for {what}");
            Pump();
            // Real sockets are involved: poll, without hogging a core other tests need.
            Thread.Sleep(1);
        }
    }

    /// <summary>Connects and waits for the connected notification.</summary>
    public RoomMember ConnectAndWait()
    {
        Connect();
        WaitFor(() => Connected > 0 && Component.IsConnected(), "the connected notification");
        return Server.Members.Single();
    }

    /// <summary>The member whose packages so far include <paramref name="type"/> <paramref name="count"/> times.</summary>
    public RoomMember WaitForPackages(Marlo.MarloLib.PackageType type, int count = 1)
    {
        RoomMember? member = null;
        WaitFor(() => (member = Server.Members.LastOrDefault(m => m.ReceivedPackages.Count(p => p == type) >= count)) != null, $"{count} package(s) of type {type}");
        return member!;
    }

    /// <summary>Lets the receive loop run <paramref name="rounds"/> more rounds, pumping meanwhile.</summary>
    public void Rounds(int rounds = 4)
    {
        var target = Clock.Reads + rounds;
        WaitFor(() => Clock.Reads >= target, $"{rounds} rounds of the receive loop");
        Pump();
    }

    public void Dispose()
    {
        Component.Close();
        GameEngine.Dispose();
        Server.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
