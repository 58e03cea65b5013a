namespace Brisa.Engine.Rendering;

/// <summary>A font rasterised into a glyph atlas at one pixel size.</summary>
public interface IFontFace : IDisposable
{
    /// <summary>The pixel size the atlas was built at.</summary>
    int PixelSize { get; }

    /// <summary>True for the back end's built-in font (no CJK coverage).</summary>
    bool IsBuiltIn { get; }

    /// <summary>Where the face came from (file and face index, or "built-in").</summary>
    string Source { get; }

    /// <summary>Number of glyphs in the atlas.</summary>
    int GlyphCount { get; }
}
