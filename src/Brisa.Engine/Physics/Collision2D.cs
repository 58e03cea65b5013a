using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Physics;

/// <summary>A contact as seen by one side: <see cref="Collider"/> is the other side, <see cref="OtherCollider"/> the receiver's own.</summary>
public sealed record Collision2D(Collider2D Collider, Collider2D OtherCollider, Vector2 Point, Vector2 Normal)
{
    /// <summary>The node of the other collider.</summary>
    public SceneNode Node => Collider.Node;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}
