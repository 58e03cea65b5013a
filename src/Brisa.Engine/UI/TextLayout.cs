/*
 * Turns a string into positioned glyph quads for one font atlas. Build gets character ranges and
 * widths from BreakLines, anchors the block of lines in the rectangle, then moves a pen through
 * each range and adds quads for visible glyphs. Both passes look glyphs up through Glyph, so a
 * replacement glyph is measured as it is placed. Y grows upwards, so later lines lie at smaller Y.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.Engine.UI;

/// <summary>
/// Lays text out in a rectangle with one font atlas: lines break at newlines and, when wrapping, before a word
/// that would pass the width (Chinese characters break anywhere). Blanks advance the pen but make no quad.
/// </summary>
public sealed class TextLayout
{
    public List<GlyphQuad> Quads { get; } = [];
    public int LineCount { get; private set; }
    /// <summary>Width of the longest line.</summary>
    public float Width { get; private set; }
    /// <summary>Height of all lines.</summary>
    public float Height { get; private set; }

    /// <summary>The same layout with every box and size multiplied by <paramref name="factor"/>.</summary>
    public TextLayout Scaled(float factor)
    {
        var result = new TextLayout { LineCount = LineCount, Width = Width * factor, Height = Height * factor };
        foreach (var q in Quads)
            result.Quads.Add(q with { Box = new Rect(q.Box.X * factor, q.Box.Y * factor, q.Box.Width * factor, q.Box.Height * factor) });
        return result;
    }

    public static TextLayout Build(FontAtlas atlas, string text, Rect rect, TextAnchor anchor, HorizontalWrapMode wrap, float lineSpacing = 1f)
    {
        var layout = new TextLayout();
        float lineHeight = atlas.Size * lineSpacing;
        // An infinite limit makes the width test in BreakLines fail for good, which leaves
        // newlines as the only breaks.
        float maxWidth = wrap == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        var lines = BreakLines(atlas, text, maxWidth);
        layout.LineCount = lines.Count;
        layout.Height = lines.Count * lineHeight;
        foreach (var (_, _, w) in lines) layout.Width = MathF.Max(layout.Width, w);

        // The anchor's number is read as a 3 by 3 grid, row by row from the top left: 5 gives
        // column 2 and row 1, so right-aligned and vertically centred.
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + layout.Height / 2,
            _ => rect.YMin + layout.Height,
        };
        var size = new Vector2(atlas.Texture.Width, atlas.Texture.Height);
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, end, width) = lines[li];
            float x = column switch { 0 => rect.XMin, 1 => rect.Center.X - width / 2, _ => rect.XMax - width };
            // Rounded per line from the unrounded top, so fractional line heights don't add up
            // their rounding errors.
            float lineTop = MathF.Round(top - li * lineHeight);
            x = MathF.Round(x);
            for (int i = start; i < end; i++)
            {
                if (!Glyph(atlas, text, i, out var g)) continue;
                if (!char.IsWhiteSpace(text[i]) && g.AtlasRect.Width > 0)
                {
                    // The box starts at its lower edge: with lineTop 100, OffsetY 4 and a glyph 12
                    // high, Y is 84 and the top edge 96.
                    var box = new Rect(x + g.OffsetX, lineTop - g.OffsetY - g.AtlasRect.Height, g.AtlasRect.Width, g.AtlasRect.Height);
                    var a = g.AtlasRect;
                    layout.Quads.Add(new GlyphQuad(box, new Vector4(a.XMin / size.X, a.YMin / size.Y, a.XMax / size.X, a.YMax / size.Y), i));
                }
                x += g.Advance;
                // The pair was drawn as one glyph, so its second half is stepped over.
                if (char.IsHighSurrogate(text[i])) i++;
            }
        }
        return layout;
    }

    private static bool Glyph(FontAtlas atlas, string text, int i, out GlyphInfo glyph)
    {
        // A high surrogate that ends the text has no partner and is looked up by its own value.
        int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
        if (atlas.TryGetGlyph(cp, out glyph)) return true;
        return atlas.TryGetGlyph('?', out glyph);
    }

    private static float Advance(FontAtlas atlas, string text, int i) => Glyph(atlas, text, i, out var g) ? g.Advance : 0;

    private static bool BreaksAnywhere(char c) => c >= '\u2E80';

    /// <summary>Lines as (start, end, width) character ranges; trailing blanks of a wrapped line are not counted.</summary>
    public static List<(int Start, int End, float Width)> BreakLines(FontAtlas atlas, string text, float maxWidth)
    {
        var lines = new List<(int, int, float)>();
        int lineStart = 0;
        float width = 0;
        // -1 means the current line has no place to break yet.
        int lastBreak = -1;
        float widthAtBreak = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add((lineStart, i, width));
                lineStart = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            // The advance of the pair was already added at its high surrogate.
            if (char.IsLowSurrogate(c)) continue;
            float advance = Advance(atlas, text, i);
            // With advances of 10 and a limit of 35, "ab cde" stores break 2 and width 20 here; at
            // 'c' 30 + 10 passes 35, giving the lines (0, 2, 20) and (3, 6, 30).
            if (c == ' ') { lastBreak = i; widthAtBreak = width; }
            else if (BreaksAnywhere(c) && i > lineStart) { lastBreak = i - 1; widthAtBreak = width; }
            // Requiring i > lineStart leaves at least one character on a line, even one wider than
            // the limit.
            if (width + advance > maxWidth && c != ' ' && i > lineStart)
            {
                if (lastBreak >= lineStart)
                {
                    // A blank at the break belongs to neither line; a break between Chinese characters loses nothing.
                    lines.Add((lineStart, text[lastBreak] == ' ' ? lastBreak : lastBreak + 1, widthAtBreak));
                    lineStart = lastBreak + 1;
                    width = 0;
                    // Characters after the break move down to the new line, so their advances are
                    // summed again.
                    for (int k = lineStart; k < i; k++) width += Advance(atlas, text, k);
                }
                else
                {
                    // A word longer than the line has no break inside it and is cut before this
                    // character.
                    lines.Add((lineStart, i, width));
                    lineStart = i;
                    width = 0;
                }
                lastBreak = -1;
            }
            width += advance;
        }
        // Added unconditionally: empty text gives one line of width 0, and a final newline gives
        // an empty last line.
        lines.Add((lineStart, text.Length, width));
        return lines;
    }
}
