using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Brisa.Engine.Maths.Vector2;

namespace Brisa.Engine.Physics;

/// <summary>
/// A simple polygon through the authored outline <see cref="Points"/> (node-local). The outline is kept as
/// authored; the physics world gets it split into convex parts of at most 8 vertices.
/// </summary>
[Authorable]
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The authored outline, as given (a copy).</summary>
    [Serialized]
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = CheckedPoints(value, 3, "a polygon");
            MarkShapeChanged();
        }
    }

    public int PointCount => _points.Length;

    internal override IEnumerable<Shape> BuildShapes(Func<Vector2, AVector2> toBody, float radiusScale)
    {
        var outline = new Vertices(_points.Select(toBody));
        if (!outline.IsSimple()) throw new ArgumentException("the outline crosses itself");
        if (MathF.Abs(outline.GetSignedArea()) < 1e-6f) yield break;
        outline.ForceCounterClockWise();
        var parts = outline.IsConvex() && outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices
            ? [outline]
            : Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, discardAndFixInvalid: true, tolerance: 0.001f);
        foreach (var part in parts)
            foreach (var piece in SplitConvex(part))
            {
                if (piece.Count < 3 || MathF.Abs(piece.GetSignedArea()) < 1e-8f) continue;
                yield return new PolygonShape(piece, 1f);
            }
    }

    /// <summary>Cuts a convex polygon into fans of at most the library's vertex limit.</summary>
    internal static IEnumerable<Vertices> SplitConvex(Vertices convex)
    {
        int max = nkast.Aether.Physics2D.Settings.MaxPolygonVertices;
        if (convex.Count <= max)
        {
            yield return convex;
            yield break;
        }
        for (int start = 1; start < convex.Count - 1; start += max - 2)
        {
            var piece = new Vertices(max) { convex[0] };
            for (int i = start; i < Math.Min(start + max - 1, convex.Count); i++) piece.Add(convex[i]);
            yield return piece;
        }
    }
}
