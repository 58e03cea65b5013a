/*
 * Turns the bytes of a font file into one 8-bit coverage bitmap with metrics for each requested
 * codepoint. raylib does the work in native memory, and the results are copied into managed arrays
 * before that memory is freed.
 */
using Raylib_cs;

namespace Brisa.Engine.Raylib.Rendering;

using Brisa.Engine.Rendering;
using Raylib = Raylib_cs.Raylib; // here "Raylib" alone would name this project's namespace

/// <summary>Glyph bitmaps from raylib's CPU font loader; works without a window.</summary>
public sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer
{
    public IReadOnlyList<GlyphBitmap> Rasterize(byte[] face, int pixelSize, IReadOnlyList<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(face);
        var cps = codepoints.ToArray();
        // raylib reads an empty list as "the 95 printable ASCII characters".
        if (cps.Length == 0) return [];
        Raylib_cs.GlyphInfo* raw;
        // Both arrays are pinned only for this call, in which raylib reads them through raw
        // pointers.
        fixed (byte* data = face)
        fixed (int* cp = cps)
            raw = Raylib.LoadFontData(data, face.Length, pixelSize, cp, cps.Length, FontType.Default);
        if (raw == null) throw new InvalidDataException($"the font face could not be rasterised at {pixelSize}px");
        try
        {
            var glyphs = new GlyphBitmap[cps.Length];
            for (int i = 0; i < cps.Length; i++)
            {
                var g = raw[i];
                Image image = g.Image;
                // The copy below takes one byte per pixel, so another format would be read with
                // the wrong length.
                if (image.Format != PixelFormat.UncompressedGrayscale)
                    throw new InvalidDataException($"raylib rasterised codepoint {g.Value} as {image.Format}, not grayscale");
                var coverage = new byte[image.Width * image.Height];
                // A glyph without pixel data keeps its zeroed coverage.
                if (image.Data != null) new ReadOnlySpan<byte>(image.Data, coverage.Length).CopyTo(coverage);
                glyphs[i] = new GlyphBitmap(g.Value, image.Width, image.Height, coverage, g.OffsetX, g.OffsetY, g.AdvanceX);
            }
            return glyphs;
        }
        finally
        {
            Raylib.UnloadFontData(raw, cps.Length);
        }
    }
}
