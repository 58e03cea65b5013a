using Brisa.Engine.Maths;
using Raylib_cs;

namespace Brisa.Engine.Rendering;

/// <summary>The glyphs of one font at one pixel size, packed into a texture (white with coverage as alpha).</summary>
public sealed unsafe class FontAtlas
{
    private readonly Dictionary<int, GlyphInfo> _glyphs = [];

    internal FontAtlas(int size, Texture2D texture)
    {
        Size = size;
        Texture = texture;
    }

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
        var cps = codepoints.ToArray();
        Raylib_cs.GlyphInfo* raw;
        fixed (byte* data = face)
        fixed (int* cp = cps)
            raw = Raylib.LoadFontData(data, face.Length, Size, cp, cps.Length, FontType.Default);
        if (raw == null) throw new InvalidDataException($"the font face could not be rasterised at {Size}px");
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(raw, &recs, cps.Length, Size, 2, 0);
        try
        {
            int w = atlas.Width, h = atlas.Height;
            var rgba = PngCodec.BottomUpRgba(atlas);
            var pixels = new Color32[w * h];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(255, 255, 255, rgba[i * 4 + 3]);
            Texture.Resize(w, h);
            Texture.SetPixels32(pixels);
            Texture.Apply();
            _glyphs.Clear();
            for (int i = 0; i < cps.Length; i++)
            {
                var g = raw[i];
                var r = recs[i];
                float advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
                _glyphs[g.Value] = new GlyphInfo(new Rect(r.X, h - r.Y - r.Height, r.Width, r.Height), g.OffsetX, g.OffsetY, advance);
            }
            Version++;
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(raw, cps.Length);
        }
    }
}
