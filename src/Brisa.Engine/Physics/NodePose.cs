using Brisa.Engine.Maths;
using nkast.Aether.Physics2D.Dynamics;

namespace Brisa.Engine.Physics;

/// <summary>The 2D placement of a node as last exchanged with its body, to tell when the node was moved.</summary>
internal struct NodePose
{
    public Vector2 Position;
    public float Angle;

    public static NodePose Of(Scene.Transform transform) => new() { Position = transform.Position, Angle = AetherMath.AngleOf(transform) };

    /// <summary>Teleports <paramref name="body"/> to the node when the node moved since this pose; answers whether it did.</summary>
    public bool PushIfMoved(Scene.Transform transform, Body body)
    {
        var now = Of(transform);
        if (now.Position.Equals(Position) && now.Angle.Equals(Angle)) return false;
        this = now;
        body.SetTransform(now.Position.ToAether(), now.Angle);
        return true;
    }
}
