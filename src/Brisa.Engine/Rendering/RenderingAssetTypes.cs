using Brisa.Engine.Assets;

namespace Brisa.Engine.Rendering;

/// <summary>Bundle asset types of the renderer: PNG bytes decoded into a texture, or into a sprite over the whole texture.</summary>
public static class RenderingAssetTypes
{
    public const string Texture = "Texture2D";
    public const string Sprite = "Sprite";

    internal static IEnumerable<AssetType> All() =>
    [
        new AssetType(Texture, typeof(Texture2D), (name, bytes) => Texture2D.FromPng(name, bytes)),
        new AssetType(Sprite, typeof(Sprite), (name, bytes) =>
        {
            var sprite = Rendering.Sprite.Create(Texture2D.FromPng(name, bytes));
            sprite.Name = name;
            return sprite;
        }),
    ];
}
