/*
 * Runs the App with --device and checks pixels of the screenshot it leaves behind. Each test calls
 * Shot, which starts a process of its own, waits for its exit and decodes the PNG; At then
 * compares single pixels, with y counted from the bottom row. Keys are pressed at fixed frames: Y
 * shows the full-screen background and Z turns the device, both before the run ends at frame 90.
 */
using Brisa.Engine.Rendering;

namespace Brisa.App.Tests;

/// <summary>The sample game on simulated devices (--device), each run in a window of its own process.</summary>
public class DeviceWindowTests
{
    // content/game/screen/Header.lua and Backgrounds.lua (the FullScreen sample, the first Y shows).
    private static readonly Rgba HeaderColor = new(200, 60, 90), BackgroundFill = new(40, 110, 70), BackgroundBorder = new(240, 200, 40);
    private static readonly Rgba Band = new(0, 0, 0);

    // Late enough for the game to have booted (its bundles load on worker threads) when the keys come.
    private const int ShowBackgrounds = 60, Turn = 70, Frames = 90;

    private static PixelImage Shot(params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"brisa-device-{Guid.NewGuid():N}");
        try
        {
            string shot = Path.Combine(dir, "frame.png");
            // The exit code is checked before the file is read, so a failed run reports its own
            // output and not a missing screenshot.
            var run = AppRun.Start([.. args, "--frames", $"{Frames}", "--screenshot", shot]);
            Assert.True(run.ExitCode == 0, run.ToString());
            return PixelImage.FromPng(File.ReadAllBytes(shot));
        }
        finally
        {
            // The directory is not created here, so a run that fails early may leave none;
            // deleting it unchecked would throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Allows a difference of 2 per colour channel and ignores alpha.
    /// </summary>
    private static bool Near(Rgba a, Rgba b) => Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2;

    private static void At(PixelImage image, int x, int y, Rgba expected, string what)
    {
        var actual = image.GetPixel(x, y);
        Assert.True(Near(actual, expected), $"{what}: pixel ({x}, {y}) from the bottom left is {actual}, expected {expected}");
    }

    [WindowFact]
    public void On_the_notched_phone_the_header_starts_right_below_the_band()
    {
        var image = Shot("--device", "notched-phone");

        Assert.Equal((1080, 2340), (image.Width, image.Height));
        // The display is 2340 high and the band 80 deep, so the band fills rows 2260 to 2339 and
        // the header the 64 rows from 2259 down to 2196. The three columns lie inside the header's
        // 300 pixels, 0 to 299.
        foreach (int x in new[] { 4, 150, 290 })
        {
            At(image, x, 2260, Band, "the band's lowest row");
            At(image, x, 2259, HeaderColor, "the header's top row");
            At(image, x, 2196, HeaderColor, "the header's lowest row");
        }
        Assert.False(Near(image.GetPixel(300, 2259), HeaderColor), "the header is 300 pixels wide");
    }

    [WindowFact]
    public void Turned_to_landscape_the_inset_is_on_the_left()
    {
        // The turn at frame 70 leaves 20 frames for the new layout to be drawn before the
        // screenshot.
        var image = Shot("--device", "notched-phone", "--press", $"Z@{Turn}");

        Assert.Equal((2340, 1080), (image.Width, image.Height));
        // In landscape the top row is 1079, and the band takes columns 0 to 79, so the header
        // begins at column 80.
        foreach (int y in new[] { 1079, 1060, 1045 })
        {
            At(image, 79, y, Band, "the band's rightmost column");
            At(image, 80, y, HeaderColor, "the header's left column");
        }
        At(image, 40, 500, Band, "the band runs down the left edge");
        At(image, 40, 0, Band, "the band reaches the bottom");
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_full_screen_background_covers_the_corners_and_edge_midpoints(bool turned)
    {
        string[] args = ["--device", "tall-phone", "--press", $"Y@{ShowBackgrounds}"];
        // The turn comes ten frames after the background is shown, so the turned case checks that
        // a background already on screen adapts to the new size.
        var image = Shot(turned ? [.. args, "--press", $"Z@{Turn}"] : args);

        int w = image.Width, h = image.Height;
        Assert.Equal(turned ? (2400, 1080) : (1080, 2400), (w, h));
        // The last pixel of an axis is its size minus 1. Fill and border are both accepted, as
        // either may lie at the edge; the band's black is not.
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1), (w / 2, 0), (w / 2, h - 1), (0, h / 2), (w - 1, h / 2) })
        {
            var p = image.GetPixel(x, y);
            Assert.True(Near(p, BackgroundFill) || Near(p, BackgroundBorder), $"pixel ({x}, {y}) is {p}, not the background's colour");
        }
    }
}
