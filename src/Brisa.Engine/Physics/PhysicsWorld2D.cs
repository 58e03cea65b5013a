using System.Runtime.CompilerServices;
using Brisa.Engine.Loop;
using Brisa.Engine.Maths;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Brisa.Engine.Maths.Vector2;

namespace Brisa.Engine.Physics;

/// <summary>
/// The 2D physics of one engine: a top-down world stepped at the engine's fixed step, layer filtering,
/// contact events and queries. Created on first use; see <see cref="PhysicsEngineExtensions.Physics2D"/>.
/// Speeds are limited to 2 units per step by the physics library (its maximum translation).
/// </summary>
public sealed class PhysicsWorld2D
{
    private static readonly ConditionalWeakTable<GameEngine, PhysicsWorld2D> Worlds = [];

    /// <summary>Longest ray a query accepts; an infinite length is cut to it.</summary>
    public const float MaxRayLength = 100_000f;

    private readonly World _world = new(AVector2.Zero);
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly HashSet<Collider2D> _pending = [];
    private readonly ContactTracker _contacts = new();
    private readonly List<(Fixture Fixture, AVector2 Point, AVector2 Normal, float Fraction)> _rayHits = [];
    private readonly List<Fixture> _found = [];
    private readonly RaycastHit2D[] _single = new RaycastHit2D[1];

    private PhysicsWorld2D(GameEngine engine)
    {
        Engine = engine;
        _world.ContactManager.ContactFilter = LayersCollide;
        // The filter only sees new contacts; a layer or matrix change must also end contacts that already touch.
        _world.ContactManager.PreSolve = (Contact contact, ref Manifold _) =>
        {
            if (!LayersCollide(contact.FixtureA, contact.FixtureB)) contact.Enabled = false;
        };
        engine.Hooks.Register(FrameHook.PhysicsWorldStep, _ => Step((float)engine.Time.FixedDeltaTime));
        engine.Hooks.Register(FrameHook.PhysicsContacts, _ =>
        {
            _contacts.Collect(_world, this);
            CollectKinematicTriggers();
            _contacts.Dispatch();
        });
    }

    internal bool LayersCollide(Fixture a, Fixture b) =>
        a.Tag is Collider2D ca && b.Tag is Collider2D cb && Matrix.Collides(ca.Node.Layer, cb.Node.Layer);

    /// <summary>The physics of <paramref name="engine"/>, created and hooked into its fixed step on first use.</summary>
    public static PhysicsWorld2D For(GameEngine engine) => Worlds.GetValue(engine, e => new PhysicsWorld2D(e));

    public GameEngine Engine { get; }

    /// <summary>Which layers collide; consulted for every new contact.</summary>
    public LayerCollisionMatrix Matrix { get; } = new();

    /// <summary>Number of live colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    internal void Add(Rigidbody2D body)
    {
        body.CreateBody(_world);
        _bodies.Add(body);
        // Colliders below that were static on their own (or on an outer body) move to this one.
        foreach (var c in body.GetComponentsInChildren<Collider2D>()) QueueRebuild(c);
    }

    internal void Remove(Rigidbody2D body)
    {
        foreach (var c in _colliders)
            if (c.AttachedRigidbody == body) { c.Detach(); QueueRebuild(c); }
        body.DestroyBody();
        _bodies.Remove(body);
    }

    internal void Add(Collider2D collider)
    {
        _colliders.Add(collider);
        QueueRebuild(collider);
    }

    internal void Remove(Collider2D collider)
    {
        _colliders.Remove(collider);
        _pending.Remove(collider);
    }

    internal void QueueRebuild(Collider2D collider)
    {
        if (collider.IsActiveAndEnabled) _pending.Add(collider);
    }

    /// <summary>Builds the fixtures of colliders added or changed since the last step or query.</summary>
    internal void FlushPending()
    {
        if (_pending.Count == 0) return;
        foreach (var c in _pending.ToArray())
            if (c.IsActiveAndEnabled && !c.IsDestroyed) c.Attach(_world);
        _pending.Clear();
    }

    /// <summary>One fixed step: node moves into bodies, move requests, the world step, bodies back into nodes.</summary>
    internal void Step(float step)
    {
        foreach (var c in _colliders)
        {
            if (c.ScaleChanged) _pending.Add(c);
            else c.SyncOwnBody();
        }
        foreach (var b in _bodies) b.SyncFromTransform();
        FlushPending();
        foreach (var b in _bodies) b.BeginStep(step);
        _world.Step(step);
        foreach (var b in _bodies) b.EndStep();
    }

    /// <summary>
    /// The physics library makes no contacts unless one body is dynamic, so a kinematic body crossing a
    /// static or kinematic trigger (or carrying one) would go unnoticed; those overlaps are tested here.
    /// </summary>
    private void CollectKinematicTriggers()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { BodyType: BodyType.Kinematic } body) continue;
            body.GetTransform(out var xfA);
            foreach (var fa in body.FixtureList)
            {
                if (fa.Tag is not Collider2D ca) continue;
                for (int child = 0; child < fa.Shape.ChildCount; child++)
                {
                    // Computed from the shape: the fixture's stored proxy boxes are not kept current.
                    fa.Shape.ComputeAABB(out var box, ref xfA, child);
                    _found.Clear();
                    _world.QueryAABB(f => { _found.Add(f); return true; }, ref box);
                    foreach (var fb in _found)
                    {
                        if (fb.Body == body || fb.Body.BodyType == BodyType.Dynamic || (!fa.IsSensor && !fb.IsSensor)) continue;
                        if (fb.Tag is not Collider2D cb || !LayersCollide(fa, fb)) continue;
                        if (Overlaps(fa.Shape, child, ref xfA, fb)) _contacts.AddTriggerOverlap(ca, cb);
                    }
                }
            }
        }
        _found.Clear();
    }

    private static bool Overlaps(Shape shape, int child, ref ATransform xf, Fixture other)
    {
        other.Body.GetTransform(out var xfB);
        for (int j = 0; j < other.Shape.ChildCount; j++)
            if (Collision.TestOverlap(shape, child, other.Shape, j, ref xf, ref xfB)) return true;
        return false;
    }

    /// <summary>The nearest collider along the ray, or a miss. Triggers count unless the filter leaves them out.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ContactFilter2D.AllLayers) =>
        Raycast(origin, direction, distance, new ContactFilter2D(layerMask));

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, ContactFilter2D filter)
    {
        return RaycastAll(origin, direction, distance, filter, _single) > 0 ? _single[0] : default;
    }

    /// <summary>
    /// Every collider along the ray, nearest first, written into <paramref name="results"/> up to its
    /// length; answers how many were written. Each collider appears once, at its nearest point.
    /// </summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, ContactFilter2D filter, Span<RaycastHit2D> results)
    {
        FlushPending();
        var dir = direction.Normalized;
        if (results.Length == 0 || dir == Vector2.Zero || !(distance > 0)) return 0;
        distance = MathF.Min(distance, MaxRayLength);
        var p1 = origin.ToAether();
        var p2 = (origin + dir * distance).ToAether();
        _rayHits.Clear();
        _world.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is not Collider2D c || !filter.Accepts(c)) return -1f;
            _rayHits.Add((fixture, point, normal, fraction));
            return 1f;
        }, p1, p2);
        // The library reports hits in no particular order.
        _rayHits.Sort((a, b) => a.Fraction.CompareTo(b.Fraction));
        int count = 0;
        foreach (var (fixture, point, normal, fraction) in _rayHits)
        {
            var collider = (Collider2D)fixture.Tag;
            if (Contains(results[..count], collider)) continue;
            results[count++] = new RaycastHit2D(point.ToEngine(), normal.ToEngine(), fraction * distance, fraction, collider);
            if (count == results.Length) break;
        }
        _rayHits.Clear();
        return count;
    }

    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, ContactFilter2D filter, RaycastHit2D[] results) =>
        RaycastAll(origin, direction, distance, filter, results.AsSpan());

    private static bool Contains(ReadOnlySpan<RaycastHit2D> hits, Collider2D collider)
    {
        foreach (var h in hits) if (h.Collider == collider) return true;
        return false;
    }

    /// <summary>The first collider (in world order) that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ContactFilter2D.AllLayers)
    {
        var results = new Collider2D[1];
        return OverlapPoint(point, new ContactFilter2D(layerMask), results) > 0 ? results[0] : null;
    }

    /// <summary>Colliders containing the point, into <paramref name="results"/>; answers how many were written.</summary>
    public int OverlapPoint(Vector2 point, ContactFilter2D filter, Collider2D[] results)
    {
        var p = point.ToAether();
        return Overlap(new AABB(p, 2e-4f, 2e-4f), filter, results, f => f.TestPoint(ref p));
    }

    /// <summary>Colliders touching the circle, into <paramref name="results"/>; answers how many were written.</summary>
    public int OverlapCircle(Vector2 centre, float radius, ContactFilter2D filter, Collider2D[] results)
    {
        if (!(radius >= 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a radius must be 0 or more");
        var probe = new CircleShape(MathF.Max(radius, 1e-4f), 0f);
        var probeXf = new ATransform(centre.ToAether(), 0f);
        return Overlap(new AABB(centre.ToAether(), radius * 2 + 2e-4f, radius * 2 + 2e-4f), filter, results,
            f => Overlaps(probe, 0, ref probeXf, f));
    }

    private int Overlap(AABB box, ContactFilter2D filter, Collider2D[] results, Func<Fixture, bool> exact)
    {
        FlushPending();
        _found.Clear();
        _world.QueryAABB(f => { _found.Add(f); return true; }, ref box);
        int count = 0;
        foreach (var f in _found)
        {
            if (count == results.Length) break;
            if (f.Tag is not Collider2D c || !filter.Accepts(c) || Array.IndexOf(results, c, 0, count) >= 0) continue;
            if (exact(f)) results[count++] = c;
        }
        _found.Clear();
        return count;
    }
}
