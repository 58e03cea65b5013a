/*
 * Turns a list of points into one separate quad per segment. Callers size the list through
 * PositionCount or replace it with SetPositions, then change single points with SetPosition.
 * HasGeometry asks for at least one segment and a positive width, and Build takes the points to
 * world space, widens each segment in the XY plane and blends the colours along the strip.
 */
using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>A strip of quads through a list of points, <see cref="WidthMultiplier"/> wide, coloured from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];

    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line cannot have fewer than 0 points");
            // Points that still fit are kept; added ones are zero vectors until SetPosition fills
            // them.
            Array.Resize(ref _positions, value);
        }
    }

    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>When off, points are in the node's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_positions.Length} points");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPositions(Vector3[] positions) => _positions = [.. positions];

    internal override bool HasGeometry => _positions.Length >= 2 && WidthMultiplier > 0;

    internal override MeshTopology Build(GeometryBuffer buffer, int index)
    {
        // The width is applied after this transform, so the node's scale spreads local points but
        // does not thicken the line.
        var m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        float half = WidthMultiplier / 2f;
        int segments = _positions.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = m.MultiplyPoint3x4(_positions[i]);
            var b = m.MultiplyPoint3x4(_positions[i + 1]);
            var dir = ((Vector2)(b - a)).Normalized;
            // The direction turned a quarter left in XY: along (1, 0) with half 0.5 this gives (0,
            // 0.5, 0).
            var n = new Vector3(-dir.Y * half, dir.X * half, 0);
            // Blending follows the point index, not the distance: four points sit at 0, 1/3, 2/3
            // and 1 however they are spaced.
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
            Color32 c0 = Color.Lerp(StartColor, EndColor, t0), c1 = Color.Lerp(StartColor, EndColor, t1);
            buffer.AddVertex(a - n, new Vector2(t0, 0), c0);
            buffer.AddVertex(a + n, new Vector2(t0, 1), c0);
            buffer.AddVertex(b + n, new Vector2(t1, 1), c1);
            buffer.AddVertex(b - n, new Vector2(t1, 0), c1);
            buffer.AddQuadIndices();
        }
        return MeshTopology.Triangles;
    }
}
