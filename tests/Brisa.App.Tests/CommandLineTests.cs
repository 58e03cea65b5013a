/*
 * Runs the built App as a child process through AppRun, with the display variables removed, and
 * judges it only by its exit code and the text it wrote. The theory sends a table of command lines
 * through a single body, while the fact prepares a temporary content folder whose bundles cannot
 * be built. In the table, 0 goes with a finished run or the help text, 1 with a rejected option,
 * value or content, and 2 with a command line that would need a window. No state passes between
 * the cases, so each row stands alone.
 */
namespace Brisa.App.Tests;

/// <summary>The App's command line, run with no display so no window can open.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Each row gives the arguments, the exit code and a fragment of the output. Several rows leave
    /// out --headless and still expect 1, which pins the order of checks: a bad option is reported
    /// before the missing display. So "--fps 0" ends with 1, while the valid "--frames 5" gets as
    /// far as needing a window and ends with 2.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 5", 0, "ran 5 frames headless")]
    [InlineData("--frames 5", 2, "xvfb-run -a dotnet run --project src/Brisa.App")]
    [InlineData("", 2, "--headless")]
    [InlineData("--help", 0, "--screenshot PATH")]
    [InlineData("--frames 0", 1, "--frames expects a whole number of at least 1, got '0'")]
    [InlineData("--frames abc", 1, "got 'abc'")]
    [InlineData("--frames", 1, "--frames needs a value")]
    [InlineData("--screenshot shot.bmp --frames 3", 1, "expects a .png path, got 'shot.bmp'")]
    [InlineData("--screenshot shot.png", 1, "needs --frames")]
    [InlineData("--headless --frames 3 --screenshot shot.png", 1, "cannot be combined with --headless")]
    [InlineData("--fast", 1, "unknown option '--fast'")]
    [InlineData("--headless --server http://127.0.0.1:1/", 1, "--server expects ws://host:port/ or host:port, got 'http://127.0.0.1:1/'")]
    [InlineData("--headless --server 127.0.0.1:1 --room 127.0.0.1", 1, "--room expects a numeric IP address and a port (host:port), got '127.0.0.1'")]
    [InlineData("--headless --server 127.0.0.1:1 --room localhost:9", 1, "got 'localhost:9'")]
    [InlineData("--headless --server 127.0.0.1:1 --room 127.0.0.1:70000", 1, "got '127.0.0.1:70000'")]
    [InlineData("--headless --room 127.0.0.1:9", 1, "--room goes with --server")]
    [InlineData("--headless --web http://127.0.0.1:9/", 1, "--web goes with --server")]
    [InlineData("--headless --server 127.0.0.1:1 --web ws://127.0.0.1:9/", 1, "--web expects http://host:port/, got 'ws://127.0.0.1:9/'")]
    [InlineData("--headless --server 127.0.0.1:1 --web http://127.0.0.1/", 1, "--web expects http://host:port/, got 'http://127.0.0.1/'")]
    [InlineData("--headless --server 127.0.0.1", 1, "--server needs a port (ws://host:port/ or host:port), got '127.0.0.1'")]
    [InlineData("--headless --server ws://127.0.0.1/", 1, "--server needs a port (ws://host:port/ or host:port), got 'ws://127.0.0.1/'")]
    [InlineData("--headless --server ws://[::1]/", 1, "--server needs a port")]
    [InlineData("--headless --server 127.0.0.1:", 1, "--server")]
    [InlineData("--fps 0", 1, "--fps expects a whole number from 1 to 1000, got '0'")]
    [InlineData("--press F5", 1, "--press expects KEY@FRAME with a frame of at least 2, got 'F5'")]
    [InlineData("--press F5@1", 1, "got 'F5@1'")]
    [InlineData("--press Nope@9", 1, "--press: 'Nope' is not a key name")]
    [InlineData("--press 3@9", 1, "--press: '3' is not a key name")]
    [InlineData("--press D@9-5", 1, "--press: the last frame of 'D@9-5' must be a whole number not before 9")]
    [InlineData("--drag 1,2@5-9", 1, "--drag expects X,Y:X2,Y2@FRAME-LAST (pixels from the bottom left, frames from 2 with LAST after FRAME), got '1,2@5-9'")]
    [InlineData("--drag 1,2:3,4@5", 1, "got '1,2:3,4@5'")]
    [InlineData("--drag 1,2:3,4@1-4", 1, "got '1,2:3,4@1-4'")]
    [InlineData("--drag 1,2:3,4@6-6", 1, "got '1,2:3,4@6-6'")]
    [InlineData("--drag 1,x:3,4@6-9", 1, "got '1,x:3,4@6-9'")]
    [InlineData("--drag NaN,2:3,4@6-9", 1, "got 'NaN,2:3,4@6-9'")]
    [InlineData("--press D@9-", 1, "the last frame of 'D@9-'")]
    [InlineData("--showcase --content content", 1, "--showcase runs no game")]
    [InlineData("--headless --script-time-limit 5", 1, "--script-time-limit applies to development runs; add --scripts")]
    [InlineData("--headless --scripts --script-time-limit -1", 1, "--script-time-limit expects a number of seconds (0 for no limit), got '-1'")]
    [InlineData("--headless --allow-programs", 1, "--allow-programs is a development setting; add --scripts")]
    [InlineData("--headless --script-memory-limit 0", 1, "--script-memory-limit expects a whole number of megabytes from 1 to 1048576, got '0'")]
    [InlineData("--showcase --headless --frames 4 --fps 120", 0, "ran 4 frames headless")]
    [InlineData("--headless --frames 2 --content /nonexistent/brisa", 1, "--content /nonexistent/brisa: no game in /nonexistent/brisa (it needs game/MainNew.lua, or a bundles.json)")]
    [InlineData("--headless --frames 2 --device flip-phone", 1, "--device flip-phone: no such device in")]
    [InlineData("--headless --frames 2 --device Tablet", 1, "known: notched-phone, tall-phone, tablet")]
    [InlineData("--headless --device", 1, "--device needs a value")]
    [InlineData("--showcase --device tablet", 1, "--showcase runs no game")]
    [InlineData("--headless --frames 3 --device tablet", 0, "simulating tablet (2048 x 1536, Android)")]
    public void Runs_without_a_display(string args, int exitCode, string expectedText)
    {
        // Arguments are cut at spaces with no quoting, so no row can hold an argument that
        // contains a space. Dropping empty entries matters for the "" row: it becomes no arguments
        // at all, where a plain split would pass one empty argument.
        var run = AppRun.Start(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), withoutDisplay: true);

        // The code is compared inside Assert.True so that a failure prints the whole run, both
        // streams included, and not just two numbers.
        Assert.True(run.ExitCode == exitCode, run.ToString());
        // The streams are joined, so a row does not say which of them carries the message.
        Assert.Contains(expectedText, run.StandardOutput + run.StandardError);
    }

    /// <summary>
    /// Covers a failure that comes after the command line was accepted: the options are valid and
    /// the content is at fault.
    /// </summary>
    [Fact]
    public void Content_that_cannot_be_bundled_stops_the_app_saying_what_failed()
    {
        // The system picks a fresh name, so test processes running side by side do not meet in one
        // folder.
        var content = Directory.CreateTempSubdirectory("brisa-content-").FullName;
        try
        {
            // The JSON is well formed and only its source folder "nowhere" is missing, so the run
            // fails while building the bundle, not while reading the list.
            File.WriteAllText(Path.Combine(content, "bundles.json"), """{ "bundles": [ { "name": "x.ab", "sources": [ { "from": "nowhere" } ] } ] }""");
            var run = AppRun.Start(["--headless", "--frames", "2", "--content", content], withoutDisplay: true);

            Assert.True(run.ExitCode == 1, run.ToString());
            // These three fragments must be on standard error: what failed, the cause with the
            // folder's name, and what the developer can do about it.
            Assert.Contains("the bundles could not be built", run.StandardError);
            Assert.Contains("source folder 'nowhere' does not exist", run.StandardError);
            Assert.Contains("Fix the content or pass --content DIR.", run.StandardError);
        }
        finally
        {
            // Runs after a failed assertion too. It has to be recursive because the folder holds
            // at least bundles.json, and a plain delete refuses a folder that is not empty.
            Directory.Delete(content, recursive: true);
        }
    }
}
