namespace Brisa.Engine.Rendering;

/// <summary>Creates GPU resources: textures and font atlases.</summary>
public interface IGraphicsResources
{
    /// <summary>Decodes PNG bytes into a texture.</summary>
    ITexture LoadTexture(byte[] png);

    /// <summary>Rasterises the given codepoints of a standalone TrueType/OpenType face.</summary>
    IFontFace LoadFont(byte[] sfnt, string source, int pixelSize, IReadOnlyList<int> codepoints);

    /// <summary>The back end's built-in font.</summary>
    IFontFace BuiltInFont { get; }
}
