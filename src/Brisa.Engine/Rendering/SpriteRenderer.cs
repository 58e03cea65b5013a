/*
 * Supplies the base renderer with one sprite's texture and world-space quad. Build dereferences
 * the sprite unchecked, so HasGeometry must be true before it is called.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Rendering;

/// <summary>Draws a sprite as one quad around its pivot, tinted by <see cref="Color"/>.</summary>
[Authorable]
public sealed class SpriteRenderer : Renderer
{
    [Serialized] public Sprite? Sprite { get; set; }
    [Serialized] public Color Color { get; set; } = Color.White;
    [Serialized] public bool FlipX { get; set; }
    [Serialized] public bool FlipY { get; set; }

    internal override bool HasGeometry => Sprite is not null;
    internal override Texture? TextureFor(int index) => Sprite?.Texture;

    internal override MeshTopology Build(GeometryBuffer buffer, int index)
    {
        var sprite = Sprite!;
        var size = sprite.Size;
        // Puts the pivot on the local origin: 200x100 texels at 100 per unit with pivot (0.5, 0)
        // span x -1 to 1 and y 0 to 1.
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var uv = sprite.Uv;
        // Flipping swaps texture coordinates instead of corners, so the quad keeps its place and
        // winding even when the pivot is off centre.
        float u0 = FlipX ? uv.Z : uv.X, u1 = FlipX ? uv.X : uv.Z;
        float v0 = FlipY ? uv.W : uv.Y, v1 = FlipY ? uv.Y : uv.W;
        var m = Transform.LocalToWorldMatrix;
        Color32 c = Color;
        buffer.AddVertex(m.MultiplyPoint3x4(new Vector3(x0, y0, 0)), new Vector2(u0, v0), c);
        buffer.AddVertex(m.MultiplyPoint3x4(new Vector3(x0, y1, 0)), new Vector2(u0, v1), c);
        buffer.AddVertex(m.MultiplyPoint3x4(new Vector3(x1, y1, 0)), new Vector2(u1, v1), c);
        buffer.AddVertex(m.MultiplyPoint3x4(new Vector3(x1, y0, 0)), new Vector2(u1, v0), c);
        buffer.AddQuadIndices();
        return MeshTopology.Triangles;
    }
}
