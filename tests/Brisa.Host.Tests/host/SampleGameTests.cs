using Brisa.DevServer.Room;
using Brisa.DevServer.Session;
using Brisa.Engine.Input;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.UI;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.host;

/// <summary>The repository's sample game against the development servers: its screen, the session, the room and a reboot.</summary>
[Collection(HostStateCollection.Name)]
public sealed class SampleGameTests : IDisposable
{
    private readonly HostWorld _world = new();
    private readonly EmbeddedServers _servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0.2 });
    private readonly RoomServer _room = new(new RoomServerOptions { BotTick = TimeSpan.FromMilliseconds(20) });

    public SampleGameTests()
    {
        _room.Start();
        ServerAddresses.GateUrl = _servers.GateUrl;
        ServerAddresses.RoomHost = "127.0.0.1";
        ServerAddresses.RoomPort = _room.LocalEndPoint.Port;
    }

    public void Dispose()
    {
        _world.Dispose();
        MarloClientManager.vesk_pc?.Dispose();
        MarloClientManager.vesk_pc = null;
        ServerAddresses.GateUrl = ServerAddresses.RoomHost = null;
        _room.Dispose();
        _servers.Dispose();
    }

    private string Line(int i) => _world.Engine.FindNode("Game Screen")?.FindChild("Panel")?.FindChild($"Line {i}")?.GetComponent<Text>()?.Content ?? "";

    private int NodesNamed(string name) => _world.Engine.LoadedScenes.SelectMany(s => s.RootNodes).Count(n => n.Name == name && !n.IsDestroyed && !n.IsDestroyPending);

    private void WaitForTheWholeScreen()
    {
        _world.StepUntil(() => Line(2).Contains("logged in as brisa") && Line(3).StartsWith("push onServerTick #") && Line(4).Contains("2 moving"),
            "the screen to show the login, a push and two moving bots");
    }

    [Fact]
    public void The_screen_shows_the_session_the_push_and_the_room_and_comes_back_after_a_reboot()
    {
        new HostBootstrap { ContentFolder = SampleContentTests.RepositoryContent() }.Build(_world.Engine);
        WaitForTheWholeScreen();
        Assert.StartsWith("room 1: player ", Line(4));
        var roomView = _world.Engine.FindNode("Game Screen")!.FindChild("Panel")!.FindChild("Room View")!;
        Assert.True(roomView.ChildCount >= 2, $"{roomView.ChildCount} dots");
        // The scripts move the dots through the batched bridge; the bots walk at 2 units a second.
        var dots = Enumerable.Range(0, roomView.ChildCount).Select(i => roomView.GetChild(i).RectFrame!).ToList();
        var before = dots.Select(d => d.AnchoredPosition).ToList();
        _world.Step(0.1, frames: 5);
        for (int i = 0; i < dots.Count; i++)
        {
            var p = dots[i].AnchoredPosition;
            Assert.InRange(p.X, 0, 220);
            Assert.InRange(p.Y, 0, 220);
            Assert.NotEqual(before[i], p);
        }
        Assert.NotNull(_world.Engine.Scenes().GetSceneByName("Demo"));

        var firstEnv = veskLaunch.luaenv;
        _world.Engine.Input.PressKey(Key.R);
        _world.Step();
        _world.Engine.Input.ReleaseKey(Key.R);
        _world.StepUntil(() => veskLaunch.luaenv is { } env && env != firstEnv && NodesNamed("Game Screen") == 1 && Line(2).StartsWith("session: connect"),
            "the relaunched game's screen");
        WaitForTheWholeScreen();

        Assert.Equal(1, NodesNamed("Game Screen"));
        Assert.Equal(1, NodesNamed("Room Session"));
        Assert.Single(_world.Engine.LoadedScenes, s => s.Name == "Demo");
        Assert.Equal("", _world.Errors);
    }
}
