using Brisa.Engine.Rendering;

namespace Brisa.App.Tests;

/// <summary>Runs the App in a real window for a few frames and checks the screenshot's pixels.</summary>
public class DemoWindowTests
{
    private const int Frames = 30;

    [WindowFact]
    public void Screenshot_shows_the_demo_scene()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"brisa-shot-{Guid.NewGuid():N}");
        string shot = Path.Combine(dir, "nested", "frame.png");
        try
        {
            var run = AppRun.Start(["--frames", $"{Frames}", "--screenshot", shot]);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run}");

            var image = PixelImage.FromPng(File.ReadAllBytes(shot));
            int w = image.Width, h = image.Height;

            // Rows count from the bottom: the ground strip is at the bottom, the sun near the top.
            AssertPixel(image, 8, h / 2, DemoScene.Background);
            AssertPixel(image, w / 2, (int)(DemoScene.GroundHeight / 2), DemoScene.Ground);
            AssertPixel(image, 4, 4, DemoScene.Ground);
            var sun = DemoScene.SunCenter(w, h);
            AssertPixel(image, (int)sun.X, (int)sun.Y, DemoScene.Sun);
            AssertPixel(image, (int)sun.X, (int)(h - sun.Y), DemoScene.Background);

            // The badge bar is drawn through a camera turned a quarter counter-clockwise at zoom 2: it points up.
            var badge = DemoScene.BadgeCenter(w);
            AssertPixel(image, (int)badge.X, (int)badge.Y + 50, DemoScene.BadgeColor);
            AssertPixel(image, (int)badge.X + 50, (int)badge.Y, DemoScene.Background);
            AssertPixel(image, (int)badge.X, (int)badge.Y - 50, DemoScene.Background);

            // The disc is larger than its clip window: only the window's inside is painted.
            var clip = DemoScene.ClipWindow(w);
            int clipMidX = (int)(clip.X + clip.Width / 2);
            AssertPixel(image, clipMidX, (int)(clip.Y + clip.Height / 2), DemoScene.ClipColor);
            AssertPixel(image, clipMidX, (int)clip.Top + 10, DemoScene.Background);
            AssertPixel(image, clipMidX, (int)clip.Y - 10, DemoScene.Background);

            // The last sprite is drawn on top; its white centre shows its tint.
            int last = DemoScene.SpriteCount - 1;
            var center = DemoScene.SpriteCenter(last, Frames - 1, w, h);
            AssertPixel(image, (int)center.X, (int)center.Y, DemoScene.SpriteTints[last]);

            // "Brisa " then the Chinese part: about 900 lit pixels when the glyphs exist, under 100 when not.
            var title = DemoScene.TitleTopLeft(h);
            int latinInk = CountInk(image, (int)title.X, (int)title.X + 100, (int)title.Y - DemoScene.TitleSize, (int)title.Y);
            int cjkInk = CountInk(image, (int)title.X + 100, (int)title.X + 260, (int)title.Y - DemoScene.TitleSize, (int)title.Y);
            Assert.True(latinInk > 150, $"title 'Brisa' has {latinInk} lit pixels\n{run}");
            if (SystemFontLocator.FindCjkFont() is not null)
            {
                Assert.Contains("#0 (", run.StandardOutput);
                Assert.True(cjkInk > 400, $"Chinese title has only {cjkInk} lit pixels\n{run}");
            }
            else
            {
                Assert.Contains("no CJK font found", run.StandardError);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static void AssertPixel(PixelImage image, int x, int y, Rgba expected)
    {
        var actual = image.GetPixel(x, y);
        Assert.True(actual with { A = 255 } == expected with { A = 255 },
            $"pixel ({x}, {y}) from the bottom left is {actual}, expected {expected}");
    }

    /// <summary>Pixels close to the title colour in the box [x0, x1) x [y0, y1).</summary>
    private static int CountInk(PixelImage image, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var p = image.GetPixel(x, y);
            if (p.R > 200 && p.G > 200 && p.B > 200) count++;
        }
        return count;
    }
}
