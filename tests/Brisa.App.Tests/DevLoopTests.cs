/*
 * Writes small Lua games into folders of their own, runs the App on them headless in a child
 * process, and reads the exit code and log lines. Expected errors such as "game/MainNew.lua:3:"
 * count lines in the Lua text of the same test, so adding a line to a script means changing the
 * number too. The signal tests go through RunUntilSignalled, which waits for a line the game
 * prints before it sends the signal. The settings test is the one where the order of runs matters,
 * because later runs read what earlier ones stored.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Brisa.App.Tests;

/// <summary>A developer's own game in a content folder of its own, run headless: what it needs, what its errors name, how a run ends.</summary>
public class DevLoopTests
{

    [Fact]
    public void The_sample_game_reboots_itself_on_R_and_the_host_does_not_reboot_it_again()
    {
        // No --content is given, so this is the sample game. The key comes at frame 40 of 60,
        // which leaves frames for the reboot to happen in.
        var run = AppRun.Start(["--headless", "--scripts", "--frames", "60", "--press", "R@40"], withoutDisplay: true);

        string log = run.StandardOutput + run.StandardError;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("rebooting the game scripts", log);
        // The text checked above is also part of the host's own "host: rebooting the game
        // scripts", so only this line proves that the reboot came from the game.
        Assert.DoesNotContain("host: rebooting", log);
    }

    /// <summary>
    /// Holds the extra arguments and two of the places the error must list, with {0} standing for
    /// the game's folder. With --scripts the search names files on disk; without it, it names
    /// lower-case assets inside lua.ab, which contain no {0} and pass through Format unchanged.
    /// </summary>
    public static TheoryData<string[], string, string> MissingModules => new()
    {
        { ["--scripts"], "no file '{0}/game/missing/Mod.lua'", "no file '{0}/game/libs/missing/Mod.lua'" },
        { [], "no asset 'assets/lua/missing/mod.lua.bytes' in lua.ab", "no asset 'assets/lua/libs/missing/mod.lua.bytes' in lua.ab" },
    };

    [Theory]
    [MemberData(nameof(MissingModules))]
    public void A_missing_module_lists_the_places_searched_and_errors_name_the_file(string[] mode, string first, string last)
    {
        // The require call is on the third line of this text, which is the 3 expected in the
        // traceback below.
        using var game = GameFolder.WithEntry("local M = {}\nfunction M.Main()\n  require 'missing.Mod'\nend\nreturn M\n");
        var run = AppRun.Start(["--headless", "--frames", "20", "--content", game.Path, .. mode], withoutDisplay: true);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("module 'missing.Mod' not found:", run.StandardError);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, first, game.Path), run.StandardError);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, last, game.Path), run.StandardError);
        Assert.Contains("game/MainNew.lua:3: in function 'MainNew.Main'", run.StandardError);
        // Lua's stock search path on Unix lists folders under /usr, so none of those may appear
        // among the places searched.
        Assert.DoesNotContain("/usr/", run.StandardError);
    }

    [Fact]
    public void A_game_without_bundles_json_hot_fix_or_framework_says_so_once_and_runs()
    {
        using var game = GameFolder.WithEntry(GameFolder.LabelGame("x"));
        var run = AppRun.Start(["--headless", "--frames", "20", "--content", game.Path], withoutDisplay: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("hello: booted", run.StandardOutput);
        // Assert.Single wants exactly one matching line, so a notice repeated on each frame or
        // each lookup fails as surely as a missing one.
        foreach (var line in new[] { "no HotFix module", "the game runs without the framework", "no colorconfigtable bundle" })
            Assert.Single(run.StandardError.Split('\n'), l => l.Contains(line));
        Assert.DoesNotContain("[Error]", run.StandardError);
    }

    [Fact]
    public void A_script_that_raises_every_frame_fails_the_run()
    {
        using var game = GameFolder.WithEntry("local M = {}\nfunction M.Main() end\nfunction M.Update()\n  error('boom')\nend\nreturn M\n");
        var run = AppRun.Start(["--headless", "--frames", "20", "--content", game.Path], withoutDisplay: true);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("luaUpdate err : game/MainNew.lua:4: boom", run.StandardError);
        // The closing summary quotes the first error and is worded in the plural, as Update raises
        // more than once. A run with a single error says "an error was logged" instead.
        Assert.Contains("errors were logged during the run; the first: luaUpdate err : game/MainNew.lua:4: boom", run.StandardError);
    }

    /// <summary>
    /// Both rows last 2 seconds, 60 / 30 and 120 / 60, so the total stays the same while the step
    /// changes from 0.0333 to 0.0167.
    /// </summary>
    [Theory]
    [InlineData(30, 60)]
    [InlineData(60, 120)]
    public void Headless_frames_last_one_over_fps_seconds_each(int fps, int frames)
    {
        // Update keeps its dt in a global, and the quit callback prints it once with the clock,
        // after the last frame.
        using var game = GameFolder.WithEntry("""
            local M = {}
            function M.Main() end
            function M.Update(dt) last = dt end
            function M.onApplicationQuit()
              print(string.format("step %.4f at %.3f s", last, CS.Brisa.Engine.GameEngine.Current.Time.UnscaledTime))
            end
            return M
            """);
        var run = AppRun.Start(["--headless", "--frames", $"{frames}", "--fps", $"{fps}", "--content", game.Path], withoutDisplay: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Four decimals match the script's %.4f, and the invariant culture keeps a decimal point
        // on machines that would write a comma.
        Assert.Contains(FormattableString.Invariant($"step {1.0 / fps:0.0000} at 2.000 s"), run.StandardOutput);
    }

    /// <summary>A game that prints the stored setting "LANG" at boot and stores <paramref name="value"/> in it.</summary>
    private static string SettingsGame(string value) => $$"""
        local M = {}
        function M.Main()
          local settings = CS.Brisa.Engine.GameEngine.Current.Settings
          print("LANG was " .. settings:GetString("LANG", "unset"))
          settings:SetString("LANG", "{{value}}")
        end
        return M
        """;

    [Fact]
    public void Stored_settings_of_two_content_folders_stay_apart()
    {
        // The folder has to be new, since a LANG left by another run would spoil the first
        // "unset".
        var home = Directory.CreateTempSubdirectory("brisa-home-").FullName;
        try
        {
            using var first = GameFolder.WithEntry(SettingsGame("lang_en"));
            using var second = GameFolder.WithEntry(SettingsGame("lang_tw"));
            // Both games get the same data folder, so only their content folders can keep the
            // settings apart. It replaces the one AppRun sets, because the variables of the
            // options are applied after it.
            var options = new AppRunOptions { WithoutDisplay = true, Environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home } };
            string Boot(GameFolder game)
            {
                var run = AppRun.Start(["--headless", "--frames", "20", "--content", game.Path], options);
                Assert.True(run.ExitCode == 0, run.ToString());
                // The game prints LANG before storing it, so each boot reports what the previous
                // run of that folder left behind.
                return run.StandardOutput.Split('\n').Single(l => l.StartsWith("LANG was ", StringComparison.Ordinal));
            }

            // The order is the test: the second game still reads "unset" after the first has
            // stored lang_en, and then each reads back its own value.
            Assert.Equal("LANG was unset", Boot(first));
            Assert.Equal("LANG was unset", Boot(second));
            Assert.Equal("LANG was lang_en", Boot(first));
            Assert.Equal("LANG was lang_tw", Boot(second));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>Command lines, a game's Main, and a line the run must write.</summary>
    public static TheoryData<string[], string, string> ScriptSettings => new()
    {
        { ["--scripts", "--script-time-limit", "0.5"], "while true do end", "MainNew err : game/MainNew.lua:2: script call ran past the call time limit of 0.5 s" },
        { [], "os.execute('true')", "MainNew err : game/MainNew.lua:2: os.execute is unavailable" },
        { ["--scripts"], "io.popen('true')", "MainNew err : game/MainNew.lua:2: io.popen is unavailable" },
        { ["--scripts", "--allow-programs"], "print('exit status', os.execute('exit 0'))", "exit status\ttrue\texit\t0" },
        { ["--script-memory-limit", "16"], "local t = {} while true do t[#t + 1] = {} end", "MainNew err : not enough memory" },
    };

    [Theory]
    [MemberData(nameof(ScriptSettings))]
    public void The_script_settings_of_the_command_line_reach_the_game(string[] settings, string main, string expected)
    {
        using var game = GameFolder.WithEntry($"local M = {{}}\nfunction M.Main() {main} end\nreturn M");
        var run = AppRun.Start(["--headless", "--frames", "30", "--content", game.Path, .. settings], withoutDisplay: true);

        // The exit code is left unchecked because the table mixes calls that raise an error with
        // one that succeeds.
        Assert.Contains(expected, run.StandardOutput + run.StandardError);
    }

    /// <summary>
    /// Process.Kill ends a process outright, so a signal the App can handle has to go through libc.
    /// The call returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// 15 is SIGTERM, the usual request to end, and 2 is SIGINT, which Ctrl+C sends.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    public void A_signal_ends_the_run_through_onApplicationQuit(int signal)
    {
        using var game = GameFolder.WithEntry("""
            local M = {}
            function M.Main() print("signal game: booted") end
            function M.onApplicationQuit() print("signal game: quit callback ran") end
            return M
            """);
        var run = RunUntilSignalled(game, "signal game: booted", signal);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("signal game: quit callback ran", run.StandardOutput);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(15)]
    public void A_signal_ends_an_update_that_never_returns_through_onApplicationQuit(int signal)
    {
        using var game = GameFolder.WithEntry("""
            local M = {}
            function M.Main() end
            function M.Update()
              print("stuck game: looping")
              while true do end
            end
            function M.onApplicationQuit() print("stuck game: quit callback ran") end
            return M
            """);
        var run = RunUntilSignalled(game, "stuck game: looping", signal);

        // The interruption is logged as an Update error, yet the run ends with 0, unlike a script
        // that raises an error by itself.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("stuck game: quit callback ran", run.StandardOutput);
        Assert.Contains("luaUpdate err : game/MainNew.lua:5: " + Brisa.Lua.LuaEnv.InterruptedMessage, run.ToString());
    }

    /// <summary>Runs the game headless and sends it <paramref name="signal"/> once it writes <paramref name="cue"/>.</summary>
    private static AppRun RunUntilSignalled(GameFolder game, string cue, int signal)
    {
        bool sent = false;
        var options = new AppRunOptions
        {
            WithoutDisplay = true,
            OnLine = (process, line) =>
            {
                // Lines of both streams arrive here, and the cue may come again, so the flag
                // limits the run to one signal.
                if (sent || !line.Contains(cue)) return;
                sent = true;
                // AppRun catches what this callback throws and reports it only after the process
                // has exited.
                Assert.Equal(0, kill(process.Id, signal));
            },
        };
        // Without --frames nothing but the signal is meant to end the run; if it has no effect,
        // AppRun's timeout does.
        var run = AppRun.Start(["--headless", "--content", game.Path], options);
        // Catches a game that ended before it wrote the cue, in which case the callers' checks
        // would say nothing about signals.
        Assert.True(sent, run.ToString());
        return run;
    }
}
