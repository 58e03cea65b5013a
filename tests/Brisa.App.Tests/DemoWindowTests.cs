using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.App.Tests;

/// <summary>Runs the App in a real window for a few frames and checks the screenshot's pixels.</summary>
public class DemoWindowTests
{
    private const int Frames = 30;

    [WindowFact]
    public void Screenshot_shows_the_ui_over_the_world_scene()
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
            void Ui(float x, float y, Color expected, string what, int tolerance = 2) =>
                AssertPixel(image, DemoScene.UiToScreen(new Vector2(x, y), h), expected, what, tolerance);
            void World(Vector2 p, Color expected, string what) =>
                AssertPixel(image, DemoScene.WorldToScreen(p, w, h), expected, what, 2);

            // The world: camera background, a checkered tile map, and the star coloured by its material.
            Ui(1750, 1000, DemoScene.Background, "empty screen");
            World(DemoScene.TileCenter(1, 0), DemoScene.TileColor(1, 0), "tile 1,0");
            World(DemoScene.TileCenter(1, 1), DemoScene.TileColor(1, 1), "tile 1,1");
            Assert.NotEqual(DemoScene.TileColor(1, 0), DemoScene.TileColor(1, 1));
            World(DemoScene.StarCenter, DemoScene.StarColor, "star centre, drawn over the command buffer's square");
            float corner = DemoScene.ShadowSize / 2 - 0.1f;
            World(DemoScene.StarCenter + new Vector2(corner, -corner), DemoScene.ShadowColor, "command buffer square");
            World(Vector2.Lerp(DemoScene.HorizonFrom, DemoScene.HorizonTo, 0.5f), DemoScene.HorizonColor, "horizon line");

            // A second camera's render texture on a raw image, and a third's turned grey by an image effect.
            var mini = DemoScene.MinimapRect;
            Ui(mini.Center.X, mini.Center.Y, DemoScene.StarColor, "minimap star");
            Ui(mini.X + 30, mini.YMax - 30, DemoScene.MinimapBackground, "minimap background");
            var grey = DemoScene.GreyRect;
            Ui(grey.Center.X, grey.Center.Y, DemoScene.Grey(DemoScene.StarColor), "grey star", 3);
            Ui(grey.X + 30, grey.YMax - 30, DemoScene.Grey(DemoScene.MinimapBackground), "grey background", 3);

            // Buttons, list rows, slider.
            for (int i = 0; i < 3; i++)
                Ui(DemoScene.ButtonRect(i).X + 20, DemoScene.ButtonRect(i).Y + 20, DemoScene.ButtonColors[i], $"button {i}");
            var list = DemoScene.ListRect;
            Ui(list.XMax - 30, list.YMax - DemoScene.RowHeight / 2, DemoScene.RowA, "row 1");
            Ui(list.XMax - 30, list.YMax - DemoScene.RowHeight * 1.5f - DemoScene.RowSpacing, DemoScene.RowB, "row 2");
            var slider = DemoScene.SliderRect;
            Ui(slider.X + slider.Width * (DemoScene.SliderValue - 0.1f), slider.Center.Y, DemoScene.SliderFill, "slider fill");
            Ui(slider.X + slider.Width * (DemoScene.SliderValue + 0.1f), slider.Center.Y, DemoScene.SliderBack, "slider track");

            // Masks: the rows below the list window and the masked image beyond its panel are scissored away.
            Ui(list.X + 400, list.Y - 40, DemoScene.Background, "row clipped below the list");
            var mask = DemoScene.MaskRect;
            Ui(mask.Center.X, mask.Center.Y, DemoScene.MaskedColor, "masked image inside");
            Ui(mask.XMax + 50, mask.Center.Y, DemoScene.Background, "masked image outside on the right");
            Ui(mask.Center.X, mask.Y - 50, DemoScene.Background, "masked image outside below");

            // The title: Latin letters, then Chinese when a CJK font exists.
            var title = DemoScene.TitleRect;
            int latinInk = CountInk(image, h, title.X, title.X + 270, title.Y, title.YMax);
            int cjkInk = CountInk(image, h, title.X + 330, title.X + 1000, title.Y, title.YMax);
            Assert.True(latinInk > 100, $"title 'Brisa' has {latinInk} lit pixels\n{run}");
            if (SystemFontLocator.FindCjkFont() is not null)
                Assert.True(cjkInk > 200, $"Chinese title has only {cjkInk} lit pixels\n{run}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static void AssertPixel(PixelImage image, Vector2 at, Color expected, string what, int tolerance)
    {
        int x = (int)at.X, y = (int)at.Y;
        var actual = image.GetPixel(x, y);
        Color32 e = expected;
        bool close = Math.Abs(actual.R - e.R) <= tolerance && Math.Abs(actual.G - e.G) <= tolerance && Math.Abs(actual.B - e.B) <= tolerance;
        Assert.True(close, $"{what}: pixel ({x}, {y}) from the bottom left is {actual}, expected {e}");
    }

    /// <summary>Near-white pixels in a box given in UI units.</summary>
    private static int CountInk(PixelImage image, int height, float x0, float x1, float y0, float y1)
    {
        float s = DemoScene.Scale(height);
        int count = 0;
        for (int y = (int)(y0 * s); y < (int)(y1 * s); y++)
        for (int x = (int)(x0 * s); x < (int)(x1 * s); x++)
        {
            var p = image.GetPixel(x, y);
            if (p.R > 200 && p.G > 200 && p.B > 200) count++;
        }
        return count;
    }
}
