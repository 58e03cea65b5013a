using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.App.Tests;

/// <summary>The tests that run the App in a window, one at a time; they share the one window run of the sample game.</summary>
[CollectionDefinition(Name)]
public sealed class WindowRunCollection : ICollectionFixture<GameScreenshot>
{
    public const string Name = "one window run of the App";
}

/// <summary>One run of the App in a window of its own (frames, then a screenshot), shared by the pixel and log tests.</summary>
public abstract class WindowShot : IDisposable
{
    private readonly Lazy<(AppRun Run, PixelImage Image)> _shot;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"brisa-shot-{Guid.NewGuid():N}");

    protected WindowShot(int frames, params string[] args) => _shot = new Lazy<(AppRun, PixelImage)>(() => Take(frames, args));

    private (AppRun, PixelImage) Take(int frames, string[] args)
    {
        string shot = Path.Combine(_dir, "nested", "frame.png");
        var run = AppRun.Start([.. args, "--frames", $"{frames}", "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run}");
        return (run, PixelImage.FromPng(File.ReadAllBytes(shot)));
    }

    public AppRun Run => _shot.Value.Run;
    public PixelImage Image => _shot.Value.Image;
    public int Width => Image.Width;
    public int Height => Image.Height;

    /// <summary>Checks the pixel under a UI point given in reference units.</summary>
    public void Ui(float x, float y, Color expected, string what, int tolerance = 2) =>
        At(EngineShowcase.UiToScreen(new Vector2(x, y), Height), expected, what, tolerance);

    /// <summary>Checks the pixel under a world point seen by the main camera.</summary>
    public void World(Vector2 p, Color expected, string what) => At(EngineShowcase.WorldToScreen(p, Width, Height), expected, what, 2);

    private void At(Vector2 at, Color expected, string what, int tolerance)
    {
        int x = (int)at.X, y = (int)at.Y;
        var actual = Image.GetPixel(x, y);
        Color32 e = expected;
        bool close = Math.Abs(actual.R - e.R) <= tolerance && Math.Abs(actual.G - e.G) <= tolerance && Math.Abs(actual.B - e.B) <= tolerance;
        Assert.True(close, $"{what}: pixel ({x}, {y}) from the bottom left is {actual}, expected {e}");
    }

    /// <summary>Near-white pixels in a box given in UI units.</summary>
    public int CountInk(float x0, float x1, float y0, float y1) => Count(x0, x1, y0, y1, p => p.R > 200 && p.G > 200 && p.B > 200);

    /// <summary>Pixels that match in a box given in UI units.</summary>
    public int Count(float x0, float x1, float y0, float y1, Func<Rgba, bool> match)
    {
        float s = EngineShowcase.Scale(Height);
        int count = 0;
        for (int y = (int)(y0 * s); y < (int)(y1 * s); y++)
            for (int x = (int)(x0 * s); x < (int)(x1 * s); x++)
                if (match(Image.GetPixel(x, y))) count++;
        return count;
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}

/// <summary>The sample game of content/ in a window: enough frames for the session to log in, a push to arrive and the room to join.</summary>
public sealed class GameScreenshot() : WindowShot(Frames)
{
    public const int Frames = 150;

    /// <summary>What the host's main camera clears to: the game draws no background of its own.</summary>
    public static readonly Color Background = new Camera().BackgroundColor;
}

/// <summary>The engine's showcase in a window.</summary>
public sealed class ShowcaseScreenshot() : WindowShot(30, "--showcase");

/// <summary>The showcase with its panel of recycled views shown (L pressed in frame 2).</summary>
public sealed class RecycledPanelScreenshot() : WindowShot(20, "--showcase", "--press", "L@2");
