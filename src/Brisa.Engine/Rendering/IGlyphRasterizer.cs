namespace Brisa.Engine.Rendering;

/// <summary>
/// Turns a font face into glyph bitmaps on the CPU. Fonts measure and lay out text through it, so a program needs
/// one even without a window: whoever composes the program installs it in <see cref="FontAtlas.Rasterizer"/>.
/// </summary>
public interface IGlyphRasterizer
{
    /// <summary>
    /// One bitmap per codepoint, in the order given, from a standalone TrueType or OpenType face at
    /// <paramref name="pixelSize"/>. A codepoint the face lacks gets the face's missing-glyph box.
    /// </summary>
    /// <exception cref="InvalidDataException">The face cannot be rasterised.</exception>
    IReadOnlyList<GlyphBitmap> Rasterize(byte[] face, int pixelSize, IReadOnlyList<int> codepoints);
}
