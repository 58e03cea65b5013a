/*
 * Supplies Collider2D.Attach with one circle, or none at zero radius, and asks for a rebuild when
 * Radius is set.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brisa.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; the radius grows with the larger scale axis.</summary>
[Authorable]
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    [Serialized]
    public float Radius
    {
        get => _radius;
        set
        {
            // The negated test also rejects NaN, for which value >= 0 is false.
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a radius must be 0 or more");
            _radius = value;
            MarkShapeChanged();
        }
    }

    internal override IEnumerable<Shape> BuildShapes(Func<Vector2, AVector2> toBody, float radiusScale)
    {
        // Attach passes the larger absolute axis scale, so radius 0.5 under scale (2, -3) gives
        // 1.5.
        float r = _radius * radiusScale;
        if (r <= 0) yield break;
        yield return new CircleShape(r, 1f) { Position = toBody(Vector2.Zero) };
    }
}
