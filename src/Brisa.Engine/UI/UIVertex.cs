/*
 * Holds the per-vertex data of a UI mesh, with Simple and the constructor both presetting a normal
 * along negative Z and a matching tangent.
 */
using Brisa.Engine.Maths;

namespace Brisa.Engine.UI;

/// <summary>One vertex of a UI mesh, in the graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector4 Uv0, Uv1, Uv2, Uv3;

    /// <summary>
    /// Built anew on each read, so callers can change their copy; position and UVs stay zero.
    /// </summary>
    public static UIVertex Simple => new() { Normal = new Vector3(0, 0, -1), Tangent = new Vector4(1, 0, 0, -1), Color = new Color32(255, 255, 255, 255) };

    /// <summary>
    /// Chaining to this() zeroes Uv1 to Uv3, which the body leaves unset.
    /// </summary>
    public UIVertex(Vector3 position, Color32 color, Vector2 uv) : this()
    {
        Position = position;
        Normal = new Vector3(0, 0, -1);
        Tangent = new Vector4(1, 0, 0, -1);
        Color = color;
        Uv0 = new Vector4(uv.X, uv.Y, 0, 0);
    }
}
