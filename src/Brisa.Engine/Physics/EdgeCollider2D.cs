using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Brisa.Engine.Maths.Vector2;

namespace Brisa.Engine.Physics;

/// <summary>An open line through the authored <see cref="Points"/> (node-local), one segment per pair.</summary>
[Authorable]
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>The authored points, as given (a copy).</summary>
    [Serialized]
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = CheckedPoints(value, 2, "an edge");
            MarkShapeChanged();
        }
    }

    public int PointCount => _points.Length;

    internal override IEnumerable<Shape> BuildShapes(Func<Vector2, AVector2> toBody, float radiusScale)
    {
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = toBody(_points[i]);
            var b = toBody(_points[i + 1]);
            // Segments shorter than the solver's tolerance make no useful contact.
            if ((a - b).LengthSquared() < 1e-8f) continue;
            yield return new EdgeShape(a, b);
        }
    }
}
