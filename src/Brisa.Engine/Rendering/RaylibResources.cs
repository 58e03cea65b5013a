using Raylib_cs;

namespace Brisa.Engine.Rendering;

/// <summary>Textures and fonts created through raylib; needs an open window.</summary>
internal sealed class RaylibResources : IGraphicsResources
{
    private IFontFace? _builtIn;

    public IFontFace BuiltInFont => _builtIn ??= new RaylibFontFace(Raylib.GetFontDefault(), "built-in", 10, isBuiltIn: true);

    public ITexture LoadTexture(byte[] png)
    {
        Image image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException($"texture is not a decodable PNG ({png.Length} bytes)");
        try
        {
            Raylib_cs.Texture2D texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0)
                throw new InvalidOperationException($"the GPU refused a {image.Width}x{image.Height} texture");
            return new RaylibTexture(texture);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public IFontFace LoadFont(byte[] sfnt, string source, int pixelSize, IReadOnlyList<int> codepoints)
    {
        if (pixelSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelSize), $"font size must be positive, got {pixelSize}");
        // raylib accepts ".ttf" for both TrueType and CFF-flavoured faces.
        Raylib_cs.Font font = Raylib.LoadFontFromMemory(".ttf", sfnt, pixelSize, codepoints.ToArray(), codepoints.Count);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            throw new InvalidDataException($"could not rasterise font {source} at {pixelSize}px");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new RaylibFontFace(font, source, pixelSize, isBuiltIn: false);
    }
}
