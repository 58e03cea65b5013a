using Brisa.Engine.Rendering;

namespace Brisa.Host.Data;

/// <summary>A texture the mesh controllers draw: the atlas it comes from, its name in the atlas and its sprite.</summary>
public sealed class TextureWrapper
{
    public string atlas = "";
    public string textureName = "";
    public Sprite? sprite;
}

/// <summary>One downloaded texture of the URL texture pool.</summary>
public sealed class UrlTextureWrapper
{
    public Sprite? sprite;
}

/// <summary>The pool of textures downloaded from URLs; slot 0 holds an empty wrapper and is never handed out.</summary>
public sealed class TexturesPool
{
    public List<UrlTextureWrapper> Refs { get; } = new(LuaDataManager.INIT_POOL_SIZE) { new UrlTextureWrapper() };
}
