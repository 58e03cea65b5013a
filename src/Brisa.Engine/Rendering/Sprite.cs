using Brisa.Engine.Assets;
using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot, drawn <see cref="PixelsPerUnit"/> texels to a world unit.</summary>
public sealed class Sprite : Asset
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, RectOffset? border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border ?? new RectOffset();
        Name = texture.Name;
    }

    /// <summary>A sprite over <paramref name="rect"/> of a texture (texels from the bottom left); the pivot is a fraction of the rectangle.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, RectOffset? border = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"the sprite rectangle must lie inside the {texture.Width}x{texture.Height} texture");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A sprite over a whole texture, pivot in the middle.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public Texture2D Texture { get; }
    /// <summary>The texels the sprite covers, from the bottom left.</summary>
    public Rect Rect { get; }
    public Rect TextureRect => Rect;
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Borders of a nine-slice image, in texels.</summary>
    public RectOffset Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the rectangle: min (x, y) and max (z, w).</summary>
    public Vector4 Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public Sprite Copy() => new(Texture, Rect, Pivot, PixelsPerUnit, Border) { Name = Name };
}
