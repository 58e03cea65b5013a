using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>
/// A 2D texture whose pixels live in memory (rows from the bottom) and reach the GPU on the first draw after
/// <see cref="Apply"/>. Works without a window: decoding, pixel access and PNG encoding need no GPU.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width, _height;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipmaps = false)
    {
        CheckSize(width, height);
        if (!Enum.IsDefined(format)) throw new ArgumentOutOfRangeException(nameof(format), (int)format, "texture formats are 1 (alpha), 3 (RGB) and 4 (RGBA)");
        _width = width;
        _height = height;
        Format = format;
        MipMaps = mipmaps;
        _pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24) Array.Fill(_pixels, new Color32(0, 0, 0, 255));
    }

    public override int Width => _width;
    public override int Height => _height;
    public TextureFormat Format { get; }
    public bool MipMaps { get; }

    /// <summary>Grows on every <see cref="Apply"/> and resize: the GPU copy is refreshed when it lags.</summary>
    internal int Version { get; private set; } = 1;

    /// <summary>Pixels in memory, bottom row first (read by the GPU upload).</summary>
    internal ReadOnlySpan<Color32> Pixels => _pixels;

    /// <summary>Decodes PNG bytes.</summary>
    public static Texture2D FromPng(string name, byte[] png)
    {
        var (w, h, rgba) = PngCodec.Decode(png);
        var t = new Texture2D(w, h) { Name = name };
        for (int i = 0; i < t._pixels.Length; i++)
            t._pixels[i] = new Color32(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        return t;
    }

    /// <summary>Replaces size and pixels with a decoded PNG; false (nothing changed) when the bytes do not decode.</summary>
    public bool LoadImage(byte[] png)
    {
        Texture2D decoded;
        try { decoded = FromPng(Name, png); }
        catch (InvalidDataException) { return false; }
        _width = decoded._width;
        _height = decoded._height;
        _pixels = decoded._pixels;
        Version++;
        return true;
    }

    /// <summary>The pixel at (x, y) from the bottom left; coordinates outside wrap or clamp by <see cref="Texture.WrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y)
    {
        if (_pixels.Length == 0) throw new InvalidOperationException($"texture '{Name}' has no pixels (size 0x0)");
        return _pixels[Wrap(y, _height) * _width + Wrap(x, _width)];
    }

    private int Wrap(int v, int size) => WrapMode == TextureWrapMode.Repeat ? ((v % size) + size) % size : Math.Clamp(v, 0, size - 1);

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {_width}x{_height} texture '{Name}'");
        Color32 c = color;
        _pixels[y * _width + x] = Format == TextureFormat.RGB24 ? c with { A = 255 } : c;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"texture '{Name}' is {_width}x{_height}: expected {_pixels.Length} pixels, got {pixels.Length}");
        pixels.CopyTo(_pixels, 0);
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color color) => Array.Fill(_pixels, (Color32)color);

    /// <summary>Sends the pixels to the GPU before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size, clearing the pixels; 0 x 0 releases them.</summary>
    public void Resize(int width, int height)
    {
        if (width < 0 || height < 0 || (width == 0) != (height == 0))
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "a texture is 0x0 or has both sides positive");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>
    /// Copies a block of the current render target (the active render texture, else the screen) to (destX, destY).
    /// Needs a window; the block is in target pixels from the bottom left.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var device = RenderSystem.CurrentDevice ?? throw new InvalidOperationException("reading pixels needs a window: no render device");
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        var block = device.ReadPixels(RenderTexture.Active, sx, sy, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int tx = destX + x, ty = destY + y;
                if ((uint)tx < (uint)_width && (uint)ty < (uint)_height) _pixels[ty * _width + tx] = block[y * w + x];
            }
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodeToPng()
    {
        if (_pixels.Length == 0) throw new InvalidOperationException($"texture '{Name}' has no pixels to encode");
        var bytes = new byte[_pixels.Length * 4];
        for (int i = 0; i < _pixels.Length; i++)
        {
            var c = _pixels[i];
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        return PngCodec.Encode(_width, _height, bytes);
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "texture sides are 1 to 16384 pixels");
    }

    /// <summary>A 1 x 1 white texture, the stand-in when nothing is bound.</summary>
    public static Texture2D WhiteTexture { get; } = CreateWhite();

    private static Texture2D CreateWhite()
    {
        var t = new Texture2D(1, 1) { Name = "white" };
        t.Fill(Color.White);
        return t;
    }
}
