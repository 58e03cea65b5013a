using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brisa.Engine.Physics;

/// <summary>
/// A shape on a node. It joins the nearest <see cref="Rigidbody2D"/> on its node or above; without one it
/// gets a static body of its own that follows the node. Sizes follow the node's lossy scale: the
/// fixtures are rebuilt before the next physics step when the scale or a shape setting changes.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;
    private readonly List<Fixture> _fixtures = [];
    private Body? _ownBody;
    private Vector3 _builtScale;
    private NodePose _ownBodyPose;
    private PhysicsWorld2D? _world;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    [Serialized]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            foreach (var f in _fixtures) f.IsSensor = value;
        }
    }

    /// <summary>Shift of the shape in the node's local space (before scale).</summary>
    [Serialized]
    public Vector2 Offset { get => _offset; set { _offset = value; MarkShapeChanged(); } }

    private Rigidbody2D? _attachedRigidbody;

    /// <summary>
    /// The body the collider moves with, or null when it is static on its own. Before its fixtures are built (a
    /// collider made since the last step), the body it is going to join.
    /// </summary>
    public Rigidbody2D? AttachedRigidbody =>
        _attachedRigidbody ?? (_fixtures.Count == 0 && IsActiveAndEnabled ? FindRigidbody() : null);

    /// <summary>Number of physics fixtures the shape was split into (0 while disabled or degenerate).</summary>
    public int FixtureCount { get { _world?.FlushPending(); return _fixtures.Count; } }

    internal bool ShapeChanged { get; private set; }

    /// <summary>A checked copy of an authored point list (edges and polygons).</summary>
    private protected static Vector2[] CheckedPoints(Vector2[] value, int minimum, string shape)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length < minimum) throw new ArgumentException($"{shape} needs at least {minimum} points, got {value.Length}", nameof(value));
        return (Vector2[])value.Clone();
    }

    /// <summary>Asks for the fixtures to be rebuilt before the next step or query.</summary>
    protected void MarkShapeChanged()
    {
        ShapeChanged = true;
        _world?.QueueRebuild(this);
    }

    /// <summary>
    /// The shapes in the body's frame. <paramref name="toBody"/> maps a point of the node's local space
    /// (offset included by the caller) into the body's frame; <paramref name="radiusScale"/> scales radii.
    /// </summary>
    internal abstract IEnumerable<Shape> BuildShapes(Func<Vector2, AVector2> toBody, float radiusScale);

    protected override void OnEnable()
    {
        _world = Engine.Physics2D();
        _world.Add(this);
    }

    protected override void OnDisable()
    {
        _world?.Remove(this);
        Detach();
    }

    /// <summary>Removes the fixtures (and the own static body) from the world.</summary>
    internal void Detach()
    {
        foreach (var f in _fixtures) f.Body?.Remove(f);
        _fixtures.Clear();
        if (_ownBody is not null)
        {
            _ownBody.World?.Remove(_ownBody);
            _ownBody = null;
        }
        _attachedRigidbody = null;
    }

    /// <summary>Rebuilds the fixtures on the nearest live body, or on an own static body.</summary>
    internal void Attach(World world)
    {
        Detach();
        ShapeChanged = false;
        _builtScale = Transform.LossyScale;
        var rigidbody = FindRigidbody();
        Body body;
        Vector2 framePosition;
        float frameAngle;
        if (rigidbody is not null)
        {
            // The shapes are placed relative to where the body's node is now.
            rigidbody.SyncFromTransform();
            body = rigidbody.Body!;
            framePosition = body.Position.ToEngine();
            frameAngle = body.Rotation;
            _attachedRigidbody = rigidbody;
        }
        else
        {
            _ownBodyPose = NodePose.Of(Transform);
            body = world.CreateBody(_ownBodyPose.Position.ToAether(), _ownBodyPose.Angle, BodyType.Static);
            body.Tag = this;
            _ownBody = body;
            framePosition = _ownBodyPose.Position;
            frameAngle = _ownBodyPose.Angle;
        }
        var transform = Transform;
        var offset = _offset;
        AVector2 ToBody(Vector2 local) =>
            AetherMath.IntoFrame(transform.TransformPoint(local + offset), framePosition, frameAngle);
        float radiusScale = MathF.Max(MathF.Abs(_builtScale.X), MathF.Abs(_builtScale.Y));
        try
        {
            foreach (var shape in BuildShapes(ToBody, radiusScale))
            {
                var fixture = body.CreateFixture(shape);
                fixture.IsSensor = _isTrigger;
                fixture.Friction = 0f;
                fixture.Restitution = 0f;
                fixture.Tag = this;
                _fixtures.Add(fixture);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            foreach (var f in _fixtures) body.Remove(f);
            _fixtures.Clear();
            Log.Warning($"Collider '{GetType().Name}' on '{Node.Path}' has a shape the physics world cannot use ({e.Message}); it collides with nothing.");
        }
    }

    private Rigidbody2D? FindRigidbody()
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            var rb = n.GetComponent<Rigidbody2D>();
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    /// <summary>True when the node's scale moved away from the one the fixtures were built for.</summary>
    internal bool ScaleChanged => Transform.LossyScale != _builtScale;

    /// <summary>Moves the own static body to the node when the node moved.</summary>
    internal void SyncOwnBody()
    {
        if (_ownBody is not null) _ownBodyPose.PushIfMoved(Transform, _ownBody);
    }

    /// <summary>True when the world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        _world?.FlushPending();
        var p = point.ToAether();
        foreach (var f in _fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    internal IReadOnlyList<Fixture> Fixtures => _fixtures;
}
