namespace Brisa.Engine.Rendering;

/// <summary>RGBA pixels whose rows count from the bottom: (0, 0) is the bottom-left pixel.</summary>
public sealed class PixelImage
{
    private readonly byte[] _rgba;

    /// <summary>Wraps RGBA bytes stored bottom row first.</summary>
    public PixelImage(int width, int height, byte[] rgbaBottomUp)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size must be positive, got {width}x{height}");
        if (rgbaBottomUp.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgbaBottomUp.Length}", nameof(rgbaBottomUp));
        Width = width;
        Height = height;
        _rgba = rgbaBottomUp;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> counted from the bottom.</summary>
    public Rgba GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} image");
        int i = (y * Width + x) * 4;
        return new Rgba(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Decodes a PNG file's bytes. Needs no window.</summary>
    public static PixelImage FromPng(byte[] png)
    {
        var (w, h, rgba) = PngCodec.Decode(png);
        return new PixelImage(w, h, rgba);
    }
}
