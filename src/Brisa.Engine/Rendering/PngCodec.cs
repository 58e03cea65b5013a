using Raylib_cs;

namespace Brisa.Engine.Rendering;

/// <summary>PNG decoding and encoding on the CPU (no window needed). Pixels are RGBA, bottom row first.</summary>
internal static unsafe class PngCodec
{
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        Image image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException($"not a decodable PNG ({png.Length} bytes)");
        try
        {
            return (image.Width, image.Height, BottomUpRgba(image));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Copies a raylib image (rows top first, any format) into bottom-up RGBA bytes.</summary>
    public static byte[] BottomUpRgba(Image image)
    {
        int w = image.Width, h = image.Height;
        Color* colors = Raylib.LoadImageColors(image);
        try
        {
            var bytes = new byte[w * h * 4];
            for (int row = 0; row < h; row++)
                new ReadOnlySpan<byte>(colors + (long)(h - 1 - row) * w, w * 4).CopyTo(bytes.AsSpan(row * w * 4, w * 4));
            return bytes;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaBottomUp)
    {
        if (rgbaBottomUp.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {rgbaBottomUp.Length}");
        // raylib frees image data with its own allocator, so the copy lives in raylib memory.
        byte* data = (byte*)Raylib.MemAlloc((uint)rgbaBottomUp.Length);
        for (int row = 0; row < height; row++)
            rgbaBottomUp.Slice((height - 1 - row) * width * 4, width * 4).CopyTo(new Span<byte>(data + (long)row * width * 4, width * 4));
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            int size = 0;
            sbyte* fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            byte* file = Raylib.ExportImageToMemory(image, fileType, &size);
            if (file == null || size <= 0) throw new InvalidOperationException($"PNG encoding of a {width}x{height} image failed");
            var result = new ReadOnlySpan<byte>(file, size).ToArray();
            Raylib.MemFree(file);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
