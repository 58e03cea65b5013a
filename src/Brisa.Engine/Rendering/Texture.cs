using Brisa.Engine.Assets;

namespace Brisa.Engine.Rendering;

/// <summary>Base of images the renderer samples: 2D textures and render textures.</summary>
public abstract class Texture : Asset
{
    private TextureWrapMode _wrap;
    private FilterMode _filter = FilterMode.Bilinear;

    public abstract int Width { get; }
    public abstract int Height { get; }

    public TextureWrapMode WrapMode { get => _wrap; set { _wrap = value; SamplerVersion++; } }
    public FilterMode FilterMode { get => _filter; set { _filter = value; SamplerVersion++; } }

    /// <summary>Grows when wrap or filter change, so the GPU copy can follow.</summary>
    internal int SamplerVersion { get; private set; }
}
