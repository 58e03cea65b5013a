using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.Host.Launch;

/// <summary>The colour of the rendered frame just below the status bar, from a 3 × 3 block of pixels.</summary>
internal static class StatusBarSample
{
    /// <summary>Colour a frame without read-back (headless) answers.</summary>
    public static readonly Color Headless = Color.Black;

    /// <summary>
    /// Reads the block whose lower-left corner is (width / 5, height − 50) and takes the texel that
    /// (width / 5 + 2, height − 2) falls on when the block repeats, as an opaque RGB colour.
    /// </summary>
    public static Color Read(GameEngine engine)
    {
        if (engine.Backend is not IScreenReadback readback) return Headless;
        int w = engine.Screen.Width, h = engine.Screen.Height;
        var block = readback.ReadScreenBlock(w / 5, h - 50, 3, 3);
        var (col, row) = Texel(w, h);
        var p = block[row * 3 + col];
        return new Color(p.R / 255f, p.G / 255f, p.B / 255f, 1f);
    }

    /// <summary>Column and row of the sampled texel inside the block.</summary>
    public static (int Column, int Row) Texel(int width, int height) =>
        (Repeat(width / 5 + 2), Repeat(height - 2));

    private static int Repeat(int v) => ((v % 3) + 3) % 3;
}
