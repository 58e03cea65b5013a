using Brisa.Engine.Maths;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = Brisa.Engine.Maths.Vector2;

namespace Brisa.Engine.Physics;

/// <summary>
/// Turns the world's touching contacts into enter / stay / exit calls once per step. The library only
/// tells beginnings and ends per fixture; here pairs of colliders are compared step to step, so a
/// collider split into several fixtures reports once, and "stay" comes every step while touching.
/// </summary>
internal sealed class ContactTracker
{
    private readonly record struct Pair(Collider2D A, Collider2D B);
    private readonly record struct Touch(bool Trigger, Vector2 Point, Vector2 Normal);

    private Dictionary<Pair, Touch> _previous = [], _current = [];

    /// <summary>Starts a step's collection with the touching contacts of the world.</summary>
    public void Collect(World world, PhysicsWorld2D physics)
    {
        _current.Clear();
        foreach (var contact in world.ContactList)
        {
            if (!contact.IsTouching || contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b || a == b) continue;
            if (!physics.LayersCollide(contact.FixtureA, contact.FixtureB)) continue;
            contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            var n = normal.ToEngine();
            var point = contact.Manifold.PointCount > 0 ? points[0].ToEngine() : Vector2.Zero;
            Add(a, b, a.IsTrigger || b.IsTrigger, point, n);
        }
    }

    /// <summary>Adds an overlap the world has no contact for (triggers between bodies that are not dynamic).</summary>
    public void AddTriggerOverlap(Collider2D a, Collider2D b) => Add(a, b, true, Vector2.Zero, Vector2.Zero);

    private void Add(Collider2D a, Collider2D b, bool trigger, Vector2 point, Vector2 normalAToB)
    {
        // Keyed by instance order so a pair reads the same whichever fixture came first.
        var pair = a.InstanceId < b.InstanceId ? new Pair(a, b) : new Pair(b, a);
        _current.TryAdd(pair, new Touch(trigger, point, pair.A == a ? normalAToB : -normalAToB));
    }

    /// <summary>Calls enter for new pairs, stay for lasting ones and exit for pairs that parted.</summary>
    public void Dispatch()
    {
        foreach (var (pair, touch) in _current)
            Send(pair, touch, _previous.ContainsKey(pair) ? Phase.Stay : Phase.Enter);
        foreach (var (pair, touch) in _previous)
            if (!_current.ContainsKey(pair)) Send(pair, touch, Phase.Exit);
        (_previous, _current) = (_current, _previous);
    }

    private enum Phase { Enter, Stay, Exit }

    private static readonly string[] TriggerMethods = ["OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D"];
    private static readonly string[] CollisionMethods = ["OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D"];

    private static void Send(Pair pair, Touch touch, Phase phase)
    {
        // The normal is stored as A→B; each side gets the direction that pushes it away from the other.
        if (touch.Trigger)
        {
            SendTo(pair.A, TriggerMethods[(int)phase], pair.B);
            SendTo(pair.B, TriggerMethods[(int)phase], pair.A);
        }
        else
        {
            SendTo(pair.A, CollisionMethods[(int)phase], new Collision2D(pair.B, pair.A, touch.Point, -touch.Normal));
            SendTo(pair.B, CollisionMethods[(int)phase], new Collision2D(pair.A, pair.B, touch.Point, touch.Normal));
        }
    }

    private static void SendTo(Collider2D receiver, string method, object argument)
    {
        if (receiver.IsDestroyed || receiver.Node.IsDestroyed) return;
        receiver.Node.SendMessage(method, argument);
    }
}
