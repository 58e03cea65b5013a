/*
 * Checks what the sample game logs in a headless run and in a window run of the App. Both theories
 * go through the same BootLines, one test case per line. HeadlessRun is a class fixture that
 * starts the App on the first use of Run, so the headless tests here all read the output of one
 * process.
 */
namespace Brisa.App.Tests;

/// <summary>What the sample game logs on its way up: both script environments, the authored world, the session through the gate, the room.</summary>
[Collection(WindowRunCollection.Name)]
public class GameLogTests(HeadlessRun headless, GameScreenshot shot) : IClassFixture<HeadlessRun>
{
    /// <summary>
    /// Matched as substrings: entries whose line goes on with a port, an id or a time stop before
    /// the part that changes between runs.
    /// </summary>
    public static TheoryData<string> BootLines =>
    [
        "framework booted: BRISA",
        "MainNew booted",
        "world: scene Demo loaded with 4 root nodes",
        "world: room map RoomMap loaded with 2 root nodes",
        "session: gate handshake done, asking for the game server",
        "session: connected to the game server ws://127.0.0.1:",
        "session: logged in as brisa, uid ",
        "session: push onServerTick time ",
        "room: connected to 127.0.0.1:",
        "room: joined room 1 as player ",
        "room view: OnRoomInit",
        "room view: AddPlayer, local player ",
        "room: first onMove, player ",
        "game counter 1",
    ];

    [Theory]
    [MemberData(nameof(BootLines))]
    public void A_headless_run_boots_and_logs(string line)
    {
        var run = headless.Run;
        Assert.True(run.ExitCode == 0, run.ToString());
        // The two streams are joined, so a line counts whichever one it was written to.
        Assert.Contains(line, run.StandardOutput + run.StandardError);
        // Shows that the run went through all its frames and did not merely exit with code 0.
        Assert.Contains($"ran {HeadlessRun.Frames} frames headless", run.StandardOutput);
    }

    [WindowTheory]
    [MemberData(nameof(BootLines))]
    public void A_window_run_boots_and_logs(string line) =>
        Assert.True((shot.Run.StandardOutput + shot.Run.StandardError).Contains(line), $"'{line}' missing\n{shot.Run}");

    [Fact]
    public void The_heros_attack_event_logs_once_per_swing()
    {
        var run = headless.Run;
        var log = run.StandardOutput + run.StandardError;
        // Counts matching lines and wants exactly one per swing: with swings at frames 40 and 100
        // the result must be 2, so a lost event fails as well as a repeated one.
        int hits = log.Split('\n').Count(l => l.Contains("Animation event 'attack hit' on 'Hero(Clone)'", StringComparison.Ordinal));
        Assert.True(hits == HeadlessRun.Swings.Length, $"{hits} attack events for {HeadlessRun.Swings.Length} swings\n{run}");
    }

    [Fact]
    public void The_run_stops_its_servers_and_reports_no_script_error()
    {
        var run = headless.Run;
        Assert.DoesNotContain("[Error]", run.StandardError);
        Assert.DoesNotContain("[Exception]", run.StandardError);
        // Without this line the two checks above would also pass for a run that ended before its
        // scripts were told to quit.
        Assert.Contains("game scripts: quit", run.StandardOutput + run.StandardError);
    }
}
