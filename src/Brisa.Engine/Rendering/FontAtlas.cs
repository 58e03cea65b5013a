using System.Numerics;
using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>The glyphs of one font at one pixel size, packed into a texture (white with coverage as alpha).</summary>
public sealed class FontAtlas
{
    /// <summary>Empty texels around each glyph, so bilinear sampling never reaches a neighbour.</summary>
    private const int Padding = 2;

    private readonly Dictionary<int, GlyphInfo> _glyphs = [];

    internal FontAtlas(int size, Texture2D texture)
    {
        Size = size;
        Texture = texture;
    }

    /// <summary>
    /// Rasterises glyphs for every atlas in the process. Set once by whoever composes the program (the App, a test
    /// assembly, a benchmark); the back end does not matter, as rasterising needs no window.
    /// </summary>
    public static IGlyphRasterizer? Rasterizer { get; set; }

    public int Size { get; }
    /// <summary>The atlas texture; it keeps its identity when glyphs are added.</summary>
    public Texture2D Texture { get; }
    /// <summary>Grows each time glyphs were added and the atlas repacked.</summary>
    public int Version { get; private set; }

    public IReadOnlyCollection<int> Codepoints => _glyphs.Keys;

    public bool TryGetGlyph(int codepoint, out GlyphInfo glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Rasterises <paramref name="codepoints"/> from a standalone face and repacks the atlas. CPU only.</summary>
    internal void Build(byte[] face, IReadOnlyList<int> codepoints)
    {
        var rasterizer = Rasterizer ?? throw new InvalidOperationException(
            "no glyph rasteriser is installed, so text cannot be laid out: set FontAtlas.Rasterizer at start-up "
            + "(for example to Brisa.Engine.Raylib.Rendering.RaylibGlyphRasterizer)");
        var glyphs = rasterizer.Rasterize(face, Size, codepoints);
        if (glyphs.Count != codepoints.Count)
            throw new InvalidDataException($"the rasteriser returned {glyphs.Count} glyphs for {codepoints.Count} codepoints");
        var (w, h, places) = Pack(glyphs);
        var pixels = new Color32[w * h];
        Array.Fill(pixels, new Color32(255, 255, 255, 0));
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var (x, y) = places[i];
            for (int row = 0; row < g.Height; row++)
            {
                int bottomUp = (h - 1 - (y + row)) * w + x;
                for (int col = 0; col < g.Width; col++)
                    pixels[bottomUp + col] = new Color32(255, 255, 255, g.Coverage[row * g.Width + col]);
            }
        }
        Texture.Resize(w, h);
        Texture.SetPixels32(pixels);
        Texture.Apply();
        _glyphs.Clear();
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var (x, y) = places[i];
            float advance = g.Advance != 0 ? g.Advance : g.Width;
            _glyphs[codepoints[i]] = new GlyphInfo(new Rect(x, h - y - g.Height, g.Width, g.Height), g.OffsetX, g.OffsetY, advance);
        }
        Version++;
    }

    /// <summary>
    /// Places glyphs in rows, in order, on a power-of-two-wide sheet about as wide as it is tall. Returns the sheet
    /// size and each glyph's top-left texel counted from the top.
    /// </summary>
    private static (int Width, int Height, (int X, int Y)[] Places) Pack(IReadOnlyList<GlyphBitmap> glyphs)
    {
        long area = 0;
        int widest = 1;
        foreach (var g in glyphs)
        {
            area += (long)(g.Width + 2 * Padding) * (g.Height + 2 * Padding);
            widest = Math.Max(widest, g.Width + 2 * Padding);
        }
        int width = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        var places = new (int X, int Y)[glyphs.Count];
        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            int cellWidth = glyphs[i].Width + 2 * Padding;
            if (x + cellWidth > width)
            {
                (x, y, rowHeight) = (0, y + rowHeight, 0);
            }
            places[i] = (x + Padding, y + Padding);
            x += cellWidth;
            rowHeight = Math.Max(rowHeight, glyphs[i].Height + 2 * Padding);
        }
        return (width, Math.Max(1, y + rowHeight), places);
    }
}
