using System.Diagnostics;
using System.Runtime.InteropServices;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.App.Tests;

/// <summary>A developer's own game in a content folder of its own: what it needs, how its errors show, how it comes back.</summary>
public class DevLoopTests
{
    private const string Broken = "local M = {}\nfunction M.Main()\n  local x = = 1\nend\nreturn M\n";

    private static PixelImage Shot(GameFolder game, int frames, out AppRun run, params string[] more)
    {
        string png = Path.Combine(game.Path, "..", $"{Path.GetFileName(game.Path)}.png");
        try
        {
            run = AppRun.Start(["--content", game.Path, "--frames", $"{frames}", "--screenshot", png, .. more]);
            Assert.True(File.Exists(png), run.ToString());
            return PixelImage.FromPng(File.ReadAllBytes(png));
        }
        finally
        {
            File.Delete(png);
        }
    }

    /// <summary>Pixels of <paramref name="image"/> within <paramref name="tolerance"/> of <paramref name="colour"/>.</summary>
    private static int CountNear(PixelImage image, Color colour, int tolerance, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        Color32 c = colour;
        int count = 0;
        for (int y = y0; y < Math.Min(y1, image.Height); y++)
        for (int x = x0; x < Math.Min(x1, image.Width); x++)
        {
            var p = image.GetPixel(x, y);
            if (Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance) count++;
        }
        return count;
    }

    private static (int X0, int Y0, int X1, int Y1) LabelPixels(PixelImage image) =>
        ((image.Width - GameFolder.LabelBox.Width) / 2, (image.Height - GameFolder.LabelBox.Height) / 2,
         (image.Width + GameFolder.LabelBox.Width) / 2, (image.Height + GameFolder.LabelBox.Height) / 2);

    [WindowFact]
    public void A_minimal_game_of_one_entry_module_draws_its_own_label_alone()
    {
        using var game = GameFolder.WithEntry(GameFolder.LabelGame("Hello, Brisa"));
        var image = Shot(game, 10, out var run);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("hello: booted", run.StandardOutput);
        var (x0, y0, x1, y1) = LabelPixels(image);
        int ink = CountNear(image, Color.White, 60, x0, y0, x1, y1);
        Assert.True(ink > 300, $"the label has {ink} lit pixels\n{run}");
        // Nothing but the camera's background outside the label: no showcase, no sample world.
        int outside = image.Width * image.Height - (x1 - x0) * (y1 - y0);
        int background = CountNear(image, GameScreenshot.Background, 2) - CountNear(image, GameScreenshot.Background, 2, x0, y0, x1, y1);
        Assert.Equal(outside, background);
    }

    [WindowFact]
    public void A_syntax_error_fails_the_run_naming_the_file_and_line_and_shows_the_error_screen()
    {
        using var game = GameFolder.WithEntry(Broken);
        var image = Shot(game, 10, out var run, "--scripts");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("game/MainNew.lua:3:", run.StandardError);
        Assert.Contains("brisa: an error was logged during the run: MainNew err : error loading module 'MainNew'", run.StandardError);
        int screen = CountNear(image, ErrorScreen.Backdrop, 3);
        Assert.True(screen > image.Width * image.Height / 2, $"{screen} pixels of the error screen\n{run}");
        Assert.Equal(0, CountNear(image, GameScreenshot.Background, 2));
    }

    [WindowFact]
    public void After_the_file_is_fixed_a_reboot_key_brings_the_game_back_and_clears_the_error_screen()
    {
        using var game = GameFolder.WithEntry(Broken);
        bool fixedIt = false;
        var options = new AppRunOptions
        {
            OnLine = (_, line) =>
            {
                if (fixedIt || !line.Contains("MainNew err")) return;
                fixedIt = true;
                game.Write("game/MainNew.lua", GameFolder.LabelGame("Fixed"));
            },
        };
        string png = Path.Combine(game.Path, "shot.png");
        // F5 goes down 3 seconds in, long after the error is seen and the file rewritten.
        var run = AppRun.Start(["--content", game.Path, "--scripts", "--frames", "120", "--press", "F5@90", "--screenshot", png], options);

        Assert.True(fixedIt, run.ToString());
        Assert.Contains("host: rebooting the game scripts", run.StandardError);
        Assert.Contains("hello: booted", run.StandardOutput);
        // The error was logged during the run, so the run still fails.
        Assert.Equal(1, run.ExitCode);
        var image = PixelImage.FromPng(File.ReadAllBytes(png));
        Assert.Equal(0, CountNear(image, ErrorScreen.Backdrop, 3));
        var (x0, y0, x1, y1) = LabelPixels(image);
        Assert.True(CountNear(image, Color.White, 60, x0, y0, x1, y1) > 100, run.ToString());
    }

    [Fact]
    public void The_sample_game_reboots_itself_on_R_and_the_host_does_not_reboot_it_again()
    {
        var run = AppRun.Start(["--headless", "--scripts", "--frames", "60", "--press", "R@40"], withoutDisplay: true);

        string log = run.StandardOutput + run.StandardError;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("rebooting the game scripts", log);
        Assert.DoesNotContain("host: rebooting", log);
    }

    public static TheoryData<string[], string, string> MissingModules => new()
    {
        { ["--scripts"], "no file '{0}/game/missing/Mod.lua'", "no file '{0}/game/libs/missing/Mod.lua'" },
        { [], "no asset 'assets/lua/missing/mod.lua.bytes' in lua.ab", "no asset 'assets/lua/libs/missing/mod.lua.bytes' in lua.ab" },
    };

    [Theory]
    [MemberData(nameof(MissingModules))]
    public void A_missing_module_lists_the_places_searched_and_errors_name_the_file(string[] mode, string first, string last)
    {
        using var game = GameFolder.WithEntry("local M = {}\nfunction M.Main()\n  require 'missing.Mod'\nend\nreturn M\n");
        var run = AppRun.Start(["--headless", "--frames", "20", "--content", game.Path, .. mode], withoutDisplay: true);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("module 'missing.Mod' not found:", run.StandardError);
        Assert.Contains(string.Format(first, game.Path), run.StandardError);
        Assert.Contains(string.Format(last, game.Path), run.StandardError);
        Assert.Contains("game/MainNew.lua:3: in function 'MainNew.Main'", run.StandardError);
        Assert.DoesNotContain("/usr/", run.StandardError);
    }

    [Fact]
    public void A_game_without_bundles_json_hot_fix_or_framework_says_so_once_and_runs()
    {
        using var game = GameFolder.WithEntry(GameFolder.LabelGame("x"));
        var run = AppRun.Start(["--headless", "--frames", "20", "--content", game.Path], withoutDisplay: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("hello: booted", run.StandardOutput);
        foreach (var line in new[] { "no HotFix module", "no framework entry module", "no colorconfigtable bundle" })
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
        Assert.Contains("errors were logged during the run; the first: luaUpdate err : game/MainNew.lua:4: boom", run.StandardError);
    }

    [Theory]
    [InlineData(30, 60)]
    [InlineData(60, 120)]
    public void Headless_frames_last_one_over_fps_seconds_each(int fps, int frames)
    {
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
        var home = Directory.CreateTempSubdirectory("brisa-home-").FullName;
        try
        {
            using var first = GameFolder.WithEntry(SettingsGame("lang_en"));
            using var second = GameFolder.WithEntry(SettingsGame("lang_tw"));
            var options = new AppRunOptions { WithoutDisplay = true, Environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home } };
            string Boot(GameFolder game)
            {
                var run = AppRun.Start(["--headless", "--frames", "20", "--content", game.Path], options);
                Assert.True(run.ExitCode == 0, run.ToString());
                return run.StandardOutput.Split('\n').Single(l => l.StartsWith("LANG was "));
            }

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

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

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
        bool sent = false;
        var options = new AppRunOptions
        {
            WithoutDisplay = true,
            OnLine = (process, line) =>
            {
                if (sent || !line.Contains("signal game: booted")) return;
                sent = true;
                Assert.Equal(0, kill(process.Id, signal));
            },
        };
        var run = AppRun.Start(["--headless", "--content", game.Path], options);

        Assert.True(sent, run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("signal game: quit callback ran", run.StandardOutput);
    }
}
