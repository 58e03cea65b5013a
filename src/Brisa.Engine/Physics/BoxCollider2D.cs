/*
 * Turns Size into one four-cornered polygon for Collider2D.Attach, whose toBody applies offset,
 * scale and rotation to each corner; setting Size asks for a rebuild.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Brisa.Engine.Maths.Vector2;

namespace Brisa.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>.</summary>
[Authorable]
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    [Serialized]
    public Vector2 Size { get => _size; set { _size = value; MarkShapeChanged(); } }

    internal override IEnumerable<Shape> BuildShapes(Func<Vector2, AVector2> toBody, float radiusScale)
    {
        float hx = _size.X / 2, hy = _size.Y / 2;
        var corners = new Vertices(4)
        {
            toBody(new Vector2(-hx, -hy)), toBody(new Vector2(hx, -hy)),
            toBody(new Vector2(hx, hy)), toBody(new Vector2(-hx, hy)),
        };
        // A flat box, such as Size (1, 0), has zero area and yields no shape, so it gets no
        // fixture.
        if (MathF.Abs(corners.GetSignedArea()) < 1e-6f) yield break;
        // Mirroring by a negative scale on one axis reverses the corner order, so the winding is
        // restored here.
        corners.ForceCounterClockWise();
        yield return new PolygonShape(corners, 1f);
    }
}
