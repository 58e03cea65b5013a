namespace Brisa.Engine.Rendering;

/// <summary>
/// One rasterised glyph: coverage bytes (0 to 255, rows top first), where the box sits relative to the pen
/// (x right from the pen, y down from the top of the line) and how far the pen moves after it (0: the box width).
/// </summary>
public sealed record GlyphBitmap(int Codepoint, int Width, int Height, byte[] Coverage, int OffsetX, int OffsetY, int Advance)
{
    public byte[] Coverage { get; } = Coverage.Length == Width * Height
        ? Coverage
        : throw new ArgumentException($"a {Width}x{Height} glyph needs {Width * Height} coverage bytes, got {Coverage.Length}", nameof(Coverage));
}
