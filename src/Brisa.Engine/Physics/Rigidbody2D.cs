using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using nkast.Aether.Physics2D.Dynamics;

namespace Brisa.Engine.Physics;

/// <summary>
/// A top-down body (no gravity) that moves its node. The node follows the body after each physics step;
/// moving the node between steps teleports the body. The physics library caps movement at 2 units per
/// step, so speeds stay below 2 / fixed step (100 units/s at the default 0.02 s step).
/// </summary>
[Authorable]
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private bool _freezeRotation = true;
    private Vector2 _velocity;
    private NodePose _synced;
    private Vector2? _moveTarget;
    private Vector2? _restoreVelocity;
    private PhysicsWorld2D? _world;

    internal Body? Body { get; private set; }

    [Serialized]
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Body is not null) Body.BodyType = ToAether(value);
        }
    }

    /// <summary>Keeps the body from turning on contact (on by default: top-down characters do not spin).</summary>
    [Serialized]
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is not null) Body.FixedRotation = value;
        }
    }

    /// <summary>World position of the body; setting it teleports the body and the node.</summary>
    public Vector2 Position
    {
        get
        {
            if (Body is null) return Transform.Position;
            // A node moved since the last step has already carried its body along.
            SyncFromTransform();
            return Body.Position.ToEngine();
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            _moveTarget = null;
            SyncFromTransform();
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Body is not null ? Body.Rotation * 180f / MathF.PI : Transform.EulerAngles.Z;
        set
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, value);
            SyncFromTransform();
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    [Serialized]
    public Vector2 Velocity
    {
        get => Body?.LinearVelocity.ToEngine() ?? _velocity;
        set
        {
            _velocity = value;
            _restoreVelocity = null;
            if (Body is not null) Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next physics step, with collision response:
    /// the body gets the velocity that covers the distance in one step, then its earlier velocity back.
    /// </summary>
    public void MovePosition(Vector2 target) => _moveTarget = target;

    /// <summary>The colliders attached to this body.</summary>
    public List<Collider2D> AttachedColliders() =>
        [.. GetComponentsInChildren<Collider2D>(includeInactive: false).Where(c => c.AttachedRigidbody == this)];

    protected override void OnEnable()
    {
        _world = Engine.Physics2D();
        _world.Add(this);
    }

    protected override void OnDisable()
    {
        _world?.Remove(this);
    }

    internal void CreateBody(World world)
    {
        _synced = NodePose.Of(Transform);
        var body = world.CreateBody(_synced.Position.ToAether(), _synced.Angle, ToAether(_bodyType));
        body.FixedRotation = _freezeRotation;
        body.IgnoreGravity = true;
        body.LinearVelocity = _velocity.ToAether();
        body.Tag = this;
        Body = body;
    }

    internal void DestroyBody()
    {
        if (Body is null) return;
        _velocity = Body.LinearVelocity.ToEngine();
        Body.World?.Remove(Body);
        Body = null;
    }

    /// <summary>Teleports the body to the node when the node moved since the last step.</summary>
    internal void SyncFromTransform()
    {
        if (Body is not null && _synced.PushIfMoved(Transform, Body)) Body.Awake = true;
    }

    /// <summary>Turns a pending move request into this step's velocity.</summary>
    internal void BeginStep(float step)
    {
        if (Body is null || _moveTarget is not { } target) return;
        _moveTarget = null;
        if (_bodyType == RigidbodyType2D.Static)
        {
            Position = target;
            return;
        }
        _restoreVelocity = Body.LinearVelocity.ToEngine();
        Body.LinearVelocity = ((target - Body.Position.ToEngine()) / step).ToAether();
        Body.Awake = true;
    }

    /// <summary>Restores the velocity a move request replaced and moves the node to the body.</summary>
    internal void EndStep()
    {
        if (Body is null) return;
        if (_restoreVelocity is { } v)
        {
            Body.LinearVelocity = v.ToAether();
            _restoreVelocity = null;
        }
        if (!Body.Awake) return;
        var position = Body.Position.ToEngine();
        float angle = Body.Rotation;
        var p = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, p.Z);
        if (!angle.Equals(_synced.Angle))
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, angle * 180f / MathF.PI);
        }
        // Read back what the node holds, so rounding through a parent's transform is not taken for a move.
        _synced = NodePose.Of(Transform);
    }

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
