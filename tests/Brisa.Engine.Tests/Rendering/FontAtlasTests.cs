/*
 * Checks how a Font packs glyphs into an atlas texture and what survives when the atlas grows.
 * AtlasFor returns the atlas for a pixel size after making sure it holds the given text's glyphs,
 * so a second call with the same size extends the first atlas. AssertPackedApart is the shared
 * spacing check, run on a fresh atlas and again after growth.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Tests.UI;

namespace Brisa.Engine.Tests.Rendering;

public class FontAtlasTests
{
    /// <summary>
    /// Falls back to DejaVu when no CJK font is installed.
    /// </summary>
    private static Font LoadFont() => Font.FromFile(SystemFontLocator.FindCjkFont() ?? "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");

    /// <summary>Rects grown by one texel, the reach of bilinear sampling, must not meet.</summary>
    private static void AssertPackedApart(FontAtlas atlas)
    {
        var rects = atlas.Codepoints.Select(cp => (cp, atlas.TryGetGlyph(cp, out var g) ? g.AtlasRect : default)).ToList();
        // One free texel at the border keeps bilinear samples at a glyph's edge inside the
        // texture.
        foreach (var (cp, r) in rects)
            Assert.True(r.XMin >= 1 && r.YMin >= 1 && r.XMax <= atlas.Texture.Width - 1 && r.YMax <= atlas.Texture.Height - 1,
                $"glyph {cp} at {r} leaves the {atlas.Texture.Width}x{atlas.Texture.Height} atlas");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                Rect a = rects[i].Item2, b = rects[j].Item2;
                // Separation on one axis is enough. If a ends at x = 10, b must start at 12 or
                // later, which leaves a texel for each glyph's sampling reach. Glyphs without
                // width, such as a space, draw nothing and are exempt.
                bool apart = a.XMax + 1 <= b.XMin - 1 || b.XMax + 1 <= a.XMin - 1 || a.YMax + 1 <= b.YMin - 1 || b.YMax + 1 <= a.YMin - 1;
                Assert.True(apart || a.Width == 0 || b.Width == 0, $"glyphs {rects[i].cp} at {a} and {rects[j].cp} at {b} are closer than two texels");
            }
    }

    [FontFact]
    public void Glyphs_are_packed_apart_with_coverage_only_inside_their_rects()
    {
        var atlas = LoadFont().AtlasFor(24, "Wg");
        AssertPackedApart(atlas);
        // Marks each texel that belongs to some glyph, so that stray coverage can be found outside
        // them.
        var inside = new bool[atlas.Texture.Width, atlas.Texture.Height];
        foreach (int cp in atlas.Codepoints)
        {
            atlas.TryGetGlyph(cp, out var g);
            for (int x = (int)g.AtlasRect.XMin; x < g.AtlasRect.XMax; x++)
                for (int y = (int)g.AtlasRect.YMin; y < g.AtlasRect.YMax; y++)
                    inside[x, y] = true;
        }
        int covered = 0;
        for (int x = 0; x < atlas.Texture.Width; x++)
            for (int y = 0; y < atlas.Texture.Height; y++)
            {
                var p = atlas.Texture.GetPixel32(x, y);
                Assert.True(inside[x, y] || p.A == 0, $"texel ({x}, {y}) outside every glyph has alpha {p.A}");
                // Colour stays white even where alpha is zero; otherwise filtering would blend a
                // dark fringe into glyph edges.
                Assert.Equal((255, 255, 255), (p.R, p.G, p.B));
                if (p.A > 0) covered++;
            }
        // A blank atlas would pass all the checks above.
        Assert.True(covered > 0, "the atlas has no coverage at all");

        atlas.TryGetGlyph('W', out var w);
        Assert.True(w.AtlasRect.Width > 10 && w.AtlasRect.Height > 10 && w.Advance > 10, $"W is {w}");
    }

    [FontFact]
    public void Growing_an_atlas_repacks_it_and_keeps_every_glyph_metric()
    {
        var font = LoadFont();
        var atlas = font.AtlasFor(18, "abc");
        var before = atlas.Codepoints.ToDictionary(cp => cp, cp => atlas.TryGetGlyph(cp, out var g) ? g : default);
        var texture = atlas.Texture;
        int version = atlas.Version;

        Assert.Same(atlas, font.AtlasFor(18, "ÄÖÜ你好"));
        // The texture object is kept, so existing references stay valid. The raised version is
        // what tells their holders that the contents and glyph positions may have changed.
        Assert.Same(texture, atlas.Texture);
        Assert.True(atlas.Version > version);
        Assert.True(atlas.TryGetGlyph('Ä', out _) && atlas.TryGetGlyph('好', out _));
        foreach (var (cp, old) in before)
        {
            Assert.True(atlas.TryGetGlyph(cp, out var now));
            // Only size, offsets and advance are compared, because repacking may move a glyph to
            // another place in the atlas.
            Assert.Equal((old.AtlasRect.Width, old.AtlasRect.Height, old.OffsetX, old.OffsetY, old.Advance),
                (now.AtlasRect.Width, now.AtlasRect.Height, now.OffsetX, now.OffsetY, now.Advance));
        }
        AssertPackedApart(atlas);
    }
}
