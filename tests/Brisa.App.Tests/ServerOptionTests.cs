/*
 * Starts the servers inside the test process, runs the App headless against them and judges the
 * run by its exit code and log. The servers must be started first, because their ports go into the
 * App's command line, and they stay up until the assertions are done.
 */
using System.Globalization;
using Brisa.DevServers.Room;
using Brisa.DevServers.Session;

namespace Brisa.App.Tests;

/// <summary>--server points the sample game at a gate the test runs, instead of the App's own servers.</summary>
public class ServerOptionTests
{
    [Theory]
    [InlineData("127.0.0.1:{0}")]
    [InlineData("ws://127.0.0.1:{0}/")]
    public void The_game_logs_in_through_the_given_gate(string address)
    {
        using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0.2 });
        var run = AppRun.Start(["--headless", "--frames", "90", "--server", string.Format(CultureInfo.InvariantCulture, address, servers.GatePort)], withoutDisplay: true);

        string log = run.StandardOutput + run.StandardError;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"game server gate ws://127.0.0.1:{servers.GatePort}/, no room server", log);
        Assert.DoesNotContain("embedded servers", log);
        Assert.Contains($"session: connected to the game server {servers.GameUrl}", log);
        Assert.Contains("session: logged in as brisa", log);
        Assert.Contains("session: push onServerTick", log);
        // No --room was given, so the session must log in without a room connection.
        Assert.DoesNotContain("room: connected", log);
    }

    [Fact]
    public void The_game_joins_the_given_room_server()
    {
        using var servers = EmbeddedServers.Start();
        // Port 0 lets the system pick a free port; the real one is read from LocalEndPoint after
        // Start.
        using var room = new RoomServer(port: 0);
        room.Start();
        var run = AppRun.Start(["--headless", "--frames", "60", "--server", $"127.0.0.1:{servers.GatePort}", "--room", $"127.0.0.1:{room.LocalEndPoint.Port}"], withoutDisplay: true);

        string log = run.StandardOutput + run.StandardError;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"room 127.0.0.1:{room.LocalEndPoint.Port}", log);
        Assert.Contains($"room: connected to 127.0.0.1:{room.LocalEndPoint.Port}", log);
        Assert.Contains("room: joined room 1 as player ", log);
        Assert.Contains("room: first onMove, player ", log);
    }
}
