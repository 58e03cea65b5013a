using System.Diagnostics;
using Brisa.DevServers.Load;
using Brisa.DevServers.Session;
using Brisa.Engine.Logging;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Session;

/// <summary>The load generator against the embedded servers, and the servers under many sessions.</summary>
[Collection(LoadCollection.Name)]
public class LoadGeneratorTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    /// <summary>Waits until the server holds no connection (the run closed what it opened).</summary>
    private static void AssertAllGone(SessionServer server) =>
        Assert.True(SpinWait.SpinUntil(() => server.Connections.Count == 0, Wait), $"{server.Connections.Count} connections left open");

    [Fact]
    public async Task A_brief_run_reports_every_request_answered_with_pushes_in_between()
    {
        Log.EchoToConsole = false;
        // The game server pushes to every connection ten times a second: pushes are not answers.
        using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0.1 });

        var report = await LoadGenerator.Run(new Uri(servers.GameUrl), sessions: 4, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(0.2));

        Assert.Equal((4, 1.0), (report.Sessions, report.Seconds));
        Assert.True(report.Sent > 4, $"only {report.Sent} requests sent");
        Assert.Equal((report.Sent, 0L, 0, 0L), (report.Answered, report.WrongAnswers, report.SessionsLost, report.Errors));
        Assert.True(report.P50Ms > 0 && report.P50Ms <= report.P99Ms && report.P99Ms <= report.MaxMs, report.ToString());
        Assert.True(report.Threads > 0);
        AssertAllGone(servers.Game);
    }

    [Fact]
    public async Task Sessions_the_server_kicks_count_as_lost()
    {
        Log.EchoToConsole = false;
        using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0 });
        // Kicked as soon as they are served; the kick reaches each session before its run ends.
        servers.Gate.HandshakeCompleted += connection => _ = Task.Delay(300).ContinueWith(_ => connection.Kick(), TaskScheduler.Default);

        var report = await LoadGenerator.Run(new Uri(servers.GateUrl), sessions: 3, TimeSpan.FromSeconds(1), TimeSpan.Zero);

        Assert.Equal(3, report.SessionsLost);
        Assert.True(report.Errors >= 3, report.ToString());
        AssertAllGone(servers.Gate);
    }

    /// <summary>Served on the thread pool, neither the servers nor the sessions add a thread per connection.</summary>
    [Fact]
    public async Task Three_hundred_sessions_are_served_without_a_thread_each()
    {
        Log.EchoToConsole = false;
        const int sessions = 300;
        using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0 });
        int handshakes = 0;
        servers.Gate.HandshakeCompleted += _ => Interlocked.Increment(ref handshakes);
        int before;
        using (var process = Process.GetCurrentProcess())
            before = process.Threads.Count;

        var report = await LoadGenerator.Run(new Uri(servers.GateUrl), sessions, TimeSpan.FromSeconds(1), TimeSpan.Zero);

        Assert.Equal(sessions, Volatile.Read(ref handshakes));
        Assert.Equal((sessions, 0L), (report.Sessions, report.Errors));
        Assert.True(report.Answered >= sessions, $"only {report.Answered} requests answered");
        Assert.True(report.Threads - before < sessions / 2, $"{report.Threads} threads for {sessions} sessions, {before} before");
        AssertAllGone(servers.Gate);
    }
}
