/*
 * Checks how text turns into glyph quads, at two levels. The mesh tests put a Text component on a
 * UiScene canvas, step a frame and read the vertices back from its renderer, while the wrapping,
 * Chinese and alignment tests hand a font atlas straight to TextLayout.Build and inspect lines and
 * boxes. Expected widths are derived from measured text rather than fixed numbers, so they don't
 * depend on one font's metrics.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.UI;

namespace Brisa.Engine.Tests.UI;

public class TextMeshTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Steps a frame after the properties are set, because callers read the mesh as soon as they
    /// get the component back.
    /// </summary>
    private Text Label(string content, float width, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap)
    {
        var text = _ui.Image<Text>("Label", new Rect(10, 10, width, 400));
        text.FontSize = 20;
        text.HorizontalOverflow = wrap;
        text.Content = content;
        _ui.T.Step();
        return text;
    }

    [FontFact]
    public void Every_visible_character_is_one_quad_and_blanks_make_none()
    {
        // A quad has 4 vertices and 6 indices, so "ab cd" must give 16 and 24: the space, like the
        // line break, adds nothing.
        foreach (var (content, glyphs) in new[] { ("abcd", 4), ("ab cd", 4), ("  a  b  ", 2), ("a\nb", 2), ("", 0) })
        {
            var text = Label(content, 1000);
            Assert.True(text.CanvasRenderer.VertexCount == glyphs * 4, $"'{content}': {text.CanvasRenderer.VertexCount} vertices");
            Assert.Equal(glyphs * 6, text.CanvasRenderer.Indices.Length);
            EngineObject_Destroy(text);
        }
    }

    private void EngineObject_Destroy(Text text)
    {
        Scene.EngineObject.Destroy(text.Node);
        _ui.T.Step();
    }

    [FontFact]
    public void Glyph_quads_follow_reading_order()
    {
        var text = Label("abc", 1000);
        var v = text.CanvasRenderer.Vertices.ToArray();
        // With four vertices per quad, indices 0, 4 and 8 are the first vertex of a, b and c.
        Assert.True(v[0].Position.X < v[4].Position.X && v[4].Position.X < v[8].Position.X);
    }

    [FontFact]
    public void Wrapping_breaks_before_the_word_that_would_pass_the_width()
    {
        var wide = Label("aaaa bbbb cccc", 10000, HorizontalWrapMode.Overflow);
        float oneLine = wide.PreferredWidth;
        EngineObject_Destroy(wide);

        var atlas = Font.Default!.AtlasFor(20, "aaaa bbbb cccc");
        // With roughly even letters, two words and their space take 9/14 (0.64) of the full line
        // and one word 4/14 (0.29). So 0.75 fits two words, then one, and 0.4 fits one word a
        // line.
        foreach (var (width, lines) in new[] { (oneLine + 1, 1), (oneLine * 0.75f, 2), (oneLine * 0.4f, 3) })
        {
            var layout = TextLayout.Build(atlas, "aaaa bbbb cccc", new Rect(0, 0, width, 100), TextAnchor.UpperLeft, HorizontalWrapMode.Wrap);
            Assert.True(layout.LineCount == lines, $"width {width}: {layout.LineCount} lines");
            Assert.True(layout.Width <= width, $"width {width}: widest line {layout.Width}");
            Assert.Equal(12, layout.Quads.Count);
        }
    }

    [FontFact]
    public void Chinese_characters_render_and_break_anywhere()
    {
        var cjkPath = SystemFontLocator.FindCjkFont();
        // On a machine with no CJK font the test passes without checking anything.
        if (cjkPath is null) return;
        var font = Font.FromFile(cjkPath);
        var atlas = font.AtlasFor(20, "你好世界欢迎");
        Assert.True(atlas.TryGetGlyph('你', out var glyph) && glyph.AtlasRect.Width > 0);
        var single = TextLayout.Build(atlas, "你好世界欢迎", new Rect(0, 0, 10000, 100), TextAnchor.UpperLeft, HorizontalWrapMode.Overflow);
        // Half the width holds three of the six characters, and the extra unit absorbs rounding.
        // Two lines prove a break where there is no space.
        var wrapped = TextLayout.Build(atlas, "你好世界欢迎", new Rect(0, 0, single.Width / 2 + 1, 100), TextAnchor.UpperLeft, HorizontalWrapMode.Wrap);
        Assert.Equal(6, single.Quads.Count);
        Assert.Equal(2, wrapped.LineCount);
    }

    [FontFact]
    public void Common_characters_can_be_prepared_in_one_go()
    {
        var cjkPath = SystemFontLocator.FindCjkFont();
        if (cjkPath is null) return;
        var font = Font.FromFile(cjkPath);
        int rebuilds = 0;
        // Subscribed before the request so that its rebuild is counted. A total of one then shows
        // that the AtlasFor call below needed no second rebuild.
        font.AtlasRebuilt += _ => rebuilds++;
        font.RequestCommonCharacters(16);
        var atlas = font.AtlasFor(16, "你好，世界。欢迎光临");
        Assert.Equal(1, rebuilds);
        Assert.True(atlas.Codepoints.Count > 3755, $"{atlas.Codepoints.Count} glyphs");
    }

    [FontFact]
    public void Alignment_places_lines_in_the_rectangle()
    {
        var atlas = Font.Default!.AtlasFor(20, "ab");
        var rect = new Rect(0, 0, 200, 100);
        var left = TextLayout.Build(atlas, "ab", rect, TextAnchor.LowerLeft, HorizontalWrapMode.Wrap);
        var right = TextLayout.Build(atlas, "ab", rect, TextAnchor.UpperRight, HorizontalWrapMode.Wrap);
        // Y grows upwards here, so lower alignment means a small YMin and upper alignment a YMax
        // near the height of 100.
        Assert.True(left.Quads[0].Box.XMin < 10 && left.Quads[0].Box.YMin < 20);
        Assert.True(right.Quads[^1].Box.XMax > 190 && right.Quads[^1].Box.YMax > 80);
    }

    [Fact]
    public void A_font_size_of_zero_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _ui.Image<Text>("T", new Rect(0, 0, 10, 10)).FontSize = 0);
}
