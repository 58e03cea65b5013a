using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.UI;

/// <summary>
/// A UI text: every visible character is one quad (4 vertices, 2 triangles) in reading order; blanks make none.
/// Glyphs come from the font's atlas at <see cref="FontSize"/>, grown on demand (Chinese included).
/// </summary>
[Authorable]
public class Text : Graphic
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _wrap = HorizontalWrapMode.Wrap;
    private float _lineSpacing = 1f;
    private FontAtlas? _atlas;

    [Serialized] public string Content { get => _text; set { value ??= ""; if (value == _text) return; _text = value; SetVerticesDirty(); } }
    /// <summary>The font; the system default until set.</summary>
    public Font? Font
    {
        // The node's own engine's default, not whichever engine is current when this runs.
        get => _font ?? Engine.DefaultFont;
        set { Unhook(); _font = value; Hook(); SetAllDirty(); }
    }
    [Serialized]
    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a font size is above 0");
            if (value == _fontSize) return;
            _fontSize = value;
            SetAllDirty();
        }
    }
    [Serialized] public TextAnchor Alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _wrap; set { _wrap = value; SetVerticesDirty(); } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetVerticesDirty(); } }

    /// <summary>Width the text needs on one line per paragraph.</summary>
    public float PreferredWidth => Layout(new Rect(0, 0, float.PositiveInfinity, 0), HorizontalWrapMode.Overflow)?.Width ?? 0;
    /// <summary>Height the text needs at the rectangle's width.</summary>
    public float PreferredHeight => Layout(RectFrame.Rect, _wrap)?.Height ?? 0;

    public override Texture MainTexture => AtlasNow()?.Texture ?? Texture2D.WhiteTexture;

    /// <summary>Glyphs are rasterised at the size they take on the screen, so scaled canvases stay sharp.</summary>
    private int PixelSize => Math.Max(1, (int)MathF.Round(_fontSize * CanvasScale));

    private FontAtlas? AtlasNow()
    {
        if (Font is not { } font) return null;
        return _atlas = font.AtlasFor(PixelSize, _text);
    }

    /// <summary>The layout in UI units: built in screen pixels, then scaled back.</summary>
    private TextLayout? Layout(Rect rect, HorizontalWrapMode wrap)
    {
        if (AtlasNow() is not { } atlas) return null;
        float s = atlas.Size / (float)_fontSize;
        var scaled = new Rect(rect.X * s, rect.Y * s, rect.Width * s, rect.Height * s);
        var layout = TextLayout.Build(atlas, _text, scaled, _alignment, wrap, _lineSpacing);
        return s == 1f ? layout : layout.Scaled(1f / s);
    }

    protected override void OnPopulateMesh(UIMeshBuilder mesh)
    {
        var atlasBefore = _atlas?.Texture;
        var layout = Layout(RectFrame.Rect, _wrap);
        if (layout is null) return;
        if (_atlas?.Texture != atlasBefore) SetMaterialDirty();
        Color32 c = Color;
        foreach (var q in layout.Quads) AddQuad(mesh, q.Box, q.Uv, c);
    }

    private void OnAtlasRebuilt(Font font) => SetVerticesDirty();
    private void Hook() { if (_font is not null) _font.AtlasRebuilt += OnAtlasRebuilt; }
    private void Unhook() { if (_font is not null) _font.AtlasRebuilt -= OnAtlasRebuilt; }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_font is null && Engine.DefaultFont is { } d) d.AtlasRebuilt += OnAtlasRebuilt;
        Hook();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_font is null && Engine.DefaultFont is { } d) d.AtlasRebuilt -= OnAtlasRebuilt;
        Unhook();
    }
}
