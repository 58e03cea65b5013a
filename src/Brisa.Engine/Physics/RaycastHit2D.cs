using Brisa.Engine.Maths;

namespace Brisa.Engine.Physics;

/// <summary>Where a ray met a collider; a default value (no collider) is a miss.</summary>
public readonly record struct RaycastHit2D(Vector2 Point, Vector2 Normal, float Distance, float Fraction, Collider2D? Collider)
{
    /// <summary>True when the ray hit something.</summary>
    public bool IsHit => Collider is not null;

    /// <summary>The node of the collider that was hit.</summary>
    public Scene.SceneNode? Node => Collider?.Node;

    /// <summary>The body the hit collider belongs to, if any.</summary>
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
}
