/*
 * Runs small Lua games in a real window and judges the screenshot by counting pixels near a known
 * colour, together with the exit code and the log. Shot does a whole run and returns its picture,
 * CountNear counts inside a rectangle, and LabelPixels gives the rectangle of the centred label.
 * The reboot test calls AppRun itself, because it needs a line callback to rewrite the script
 * while the App is running.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.App.Tests;

/// <summary>A developer's own game in a window: its own pixels alone, the error screen, the way back after a fix.</summary>
[Collection(WindowRunCollection.Name)]
public class DevLoopWindowTests
{
    private const string Broken = "local M = {}\nfunction M.Main()\n  local x = = 1\nend\nreturn M\n";

    private static PixelImage Shot(GameFolder game, int frames, out AppRun run, params string[] more)
    {
        // The picture is written beside the game's folder and named after it, so games in
        // different folders do not share a file. Being outside that folder, it needs the delete
        // below.
        string png = Path.Combine(game.Path, "..", $"{Path.GetFileName(game.Path)}.png");
        try
        {
            run = AppRun.Start(["--content", game.Path, "--frames", $"{frames}", "--screenshot", png, .. more]);
            // Fails with the App's output when no picture was written, which says more than the
            // missing-file error of the read below.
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
        // x0 and y0 are included, x1 and y1 are not. The upper bounds are cut to the image, so the
        // defaults cover all of it; the lower ones are used as given and must not be negative.
        for (int y = y0; y < Math.Min(y1, image.Height); y++)
            for (int x = x0; x < Math.Min(x1, image.Width); x++)
            {
                var p = image.GetPixel(x, y);
                // Every channel has to be within the tolerance by itself, and alpha is ignored.
                // White with a tolerance of 60 takes channels from 195 up.
                if (Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance) count++;
            }
        return count;
    }

    /// <summary>
    /// Centres the label's box in the image: a box of 400 x 100 in 1280 x 720 gives 440, 310 to
    /// 840, 410, in the order CountNear takes its bounds.
    /// </summary>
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
        // Background in the whole image less background inside the label leaves what lies outside
        // it. This must equal the outside area exactly, so a single foreign pixel fails the test.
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
        // Half the image is enough, since the error text covers part of the backdrop. The check
        // after it makes sure that none of the game's own background is left.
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
                // The closing summary of a failed run repeats "MainNew err", so without the flag
                // the file would be written again at the end.
                if (fixedIt || !line.Contains("MainNew err")) return;
                fixedIt = true;
                game.Write("game/MainNew.lua", GameFolder.LabelGame("Fixed"));
            },
        };
        string png = Path.Combine(game.Path, "shot.png");
        // F5 goes down 3 seconds in, long after the error is seen and the file rewritten.
        var run = AppRun.Start(["--content", game.Path, "--scripts", "--frames", "120", "--press", "F5@90", "--screenshot", png], options);

        Assert.True(fixedIt, run.ToString());
        // The "host:" prefix shows that the App itself did this reboot; this game has no key
        // handling of its own to do it.
        Assert.Contains("host: rebooting the game scripts", run.StandardError);
        Assert.Contains("hello: booted", run.StandardOutput);
        // The error was logged during the run, so the run still fails.
        Assert.Equal(1, run.ExitCode);
        var image = PixelImage.FromPng(File.ReadAllBytes(png));
        // Not one backdrop pixel may remain, so an error screen still showing around the new label
        // would fail here.
        Assert.Equal(0, CountNear(image, ErrorScreen.Backdrop, 3));
        var (x0, y0, x1, y1) = LabelPixels(image);
        Assert.True(CountNear(image, Color.White, 60, x0, y0, x1, y1) > 100, run.ToString());
    }
}
