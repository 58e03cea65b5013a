/*
 * Drives the 2D physics world through scene nodes and checks what comes out: resting positions,
 * contact callbacks, ray and overlap queries, and the fixtures built for colliders. A typical test
 * builds nodes with the Ball and Wall helpers, advances time through the shared TestEngine field,
 * then reads transforms, queries the world or inspects a list filled by ContactRecorder. xUnit
 * creates a new instance of the class for each test case, so each has its own engine, and Dispose
 * tears it down. Many expected values follow from three numbers: a 0.02 s step, a ball radius of
 * 0.5 and a push speed of 5 units per second.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// Seconds per simulated frame. Frame counts convert through it: 100 frames are 2 s, in which a
    /// Pusher at speed 5 would cover 10 units if nothing stopped it.
    /// </summary>
    private const double Step = 0.02;
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private PhysicsWorld2D World => _t.Engine.Physics2D();

    /// <summary>Moves its body towards +x by <see cref="Speed"/> per second through move requests.</summary>
    private sealed class Pusher : Behaviour
    {
        public float Speed = 5f;
        /// <summary>
        /// Furthest x seen in any fixed update. It reveals a body that sank into a wall and was
        /// pushed back out, which the final position would hide.
        /// </summary>
        public float MaxX;
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // A request covers one step only, so a new one is made in each fixed update: 5 * 0.02
            // = 0.1 units ahead of where the body is now.
            rb.MovePosition(rb.Position + new Vector2(Speed * (float)Engine.Time.FixedDeltaTime, 0));
            MaxX = MathF.Max(MaxX, rb.Position.X);
        }
    }

    /// <summary>
    /// Builds a round body at the given point. Callers rely on no gravity acting on it:
    /// MovePositionRestoresEarlierVelocity expects a velocity of (0, 1) to be unchanged after two
    /// steps.
    /// </summary>
    private SceneNode Ball(Vector2 at, float radius = 0.5f, string name = "Ball")
    {
        var node = new SceneNode(_t.Engine, name);
        node.Transform.Position = at;
        node.AddComponent<Rigidbody2D>();
        node.AddComponent<CircleCollider2D>().Radius = radius;
        return node;
    }

    /// <summary>
    /// Builds a collider without a Rigidbody2D whose left face lies at x for each kind, so one
    /// expected stopping point serves them all. An unknown kind throws.
    /// </summary>
    private SceneNode Wall(string kind, float x, int layer = 0, string name = "Wall")
    {
        var node = new SceneNode(_t.Engine, name) { Layer = layer };
        node.Transform.Position = new Vector3(x, 0, 0);
        switch (kind)
        {
            case "edge": node.AddComponent<EdgeCollider2D>().Points = [new(0, -5), new(0, 5)]; break;
            // The box is centred on its node and 0.2 wide, so moving the node by 0.1 puts the left
            // face at x.
            case "box": node.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 10); node.Transform.Position = new Vector3(x + 0.1f, 0, 0); break;
            // The point at (0.5, 0) dents the right side. This makes the outline concave, while
            // the left side that the ball meets stays straight.
            case "polygon": node.AddComponent<PolygonCollider2D>().Points = [new(0, -5), new(1, -5), new(0.5f, 0), new(1, 5), new(0, 5)]; break;
            default: throw new ArgumentException(kind);
        }
        return node;
    }

    [Theory]
    [InlineData("edge")]
    [InlineData("box")]
    [InlineData("polygon")]
    public void MovePositionBallStopsAtWall(string kind)
    {
        Wall(kind, 3f);
        var ball = Ball(Vector2.Zero);
        var pusher = ball.AddComponent<Pusher>();
        _t.Step(Step, frames: 100);
        float x = ball.Transform.Position.X;
        // With its face at 3 and a radius of 0.5, the ball should rest at 2.5; the range leaves
        // room for the solver's small gap or overlap.
        Assert.InRange(x, 2.45f, 2.52f);
        Assert.InRange(pusher.MaxX, 2.4f, 2.55f);
        // Move requests last one step: once they stop, the body keeps its own (zero) velocity.
        pusher.Enabled = false;
        _t.Step(Step, frames: 10);
        Assert.Equal(0f, ball.GetComponent<Rigidbody2D>()!.Velocity.Magnitude, 3);
        Assert.Equal(x, ball.Transform.Position.X, 2);
    }

    [Fact]
    public void MovePositionRestoresEarlierVelocity()
    {
        var ball = Ball(Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(0, 1);
        _t.Step(Step);
        // Keeps the current y, which the first step has already moved, so only x is changed by the
        // request.
        rb.MovePosition(new Vector2(1, rb.Position.Y));
        _t.Step(Step);
        Assert.Equal(1f, ball.Transform.Position.X, 3);
        // Covering 1 unit in 0.02 s takes a speed of 50 for that step. None of it may remain: the
        // velocity set before the request has to be back.
        Assert.Equal(new Vector2(0, 1), rb.Velocity);
    }

    [Fact]
    public void TeleportMovesNodeAndBody()
    {
        var ball = Ball(Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        _t.Step(Step);
        rb.Position = new Vector2(5, 5);
        // Checked without a step in between: assigning the body's position moves the node at once,
        // and the query below already finds the collider at its new place.
        Assert.Equal(new Vector3(5, 5, 0), ball.Transform.Position);
        Assert.Same(ball, World.OverlapPoint(new Vector2(5.2f, 5))?.Node);
        // A node moved directly carries its body along before the next step.
        ball.Transform.Position = new Vector3(-3, 0, 0);
        // Reading the body before the step must already give the node's new position; the step
        // that follows must not pull it back to the old one.
        Assert.Equal(-3f, rb.Position.X, 4);
        _t.Step(Step);
        Assert.Equal(-3f, rb.Position.X, 4);
        Assert.Same(ball, World.OverlapPoint(new Vector2(-3.2f, 0))?.Node);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void TriggerCrossingReportsEnterStayExitOnBothSides(RigidbodyType2D bodyType)
    {
        var events = new List<string>();
        var gate = new SceneNode(_t.Engine, "Gate");
        var box = gate.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        gate.AddComponent<ContactRecorder>().Events = events;
        var runner = Ball(new Vector2(-2, 0), 0.25f, "Runner");
        runner.AddComponent<ContactRecorder>().Events = events;
        runner.GetComponent<Rigidbody2D>()!.BodyType = bodyType;
        // At 4 units per second, 60 steps cover 4.8 units, which takes the runner from -2 to about
        // 2.8, well past the gate around the origin.
        runner.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(4, 0);
        // A solid wall on the way: a kinematic body passes it without a collision; a dynamic one stops.
        if (bodyType == RigidbodyType2D.Kinematic) Wall("edge", 1.5f);
        _t.Step(Step, frames: 60);

        Assert.True(runner.Transform.Position.X > 2f, "a trigger does not stop a body");
        // Cuts off the other node's name and keeps the callbacks in order of arrival, so the
        // sequence itself can be checked.
        var mine = events.Where(e => e.StartsWith("Runner.", StringComparison.Ordinal)).Select(e => e.Split(':')[0]).ToList();
        // Renames the gate's entries to the runner's prefix so that both sequences can be compared
        // item by item.
        var theirs = events.Where(e => e.StartsWith("Gate.", StringComparison.Ordinal)).Select(e => e.Split(':')[0].Replace("Gate.", "Runner.")).ToList();
        Assert.Equal("Runner.TriggerEnter", mine[0]);
        Assert.Equal("Runner.TriggerExit", mine[^1]);
        Assert.All(mine[1..^1], e => Assert.Equal("Runner.TriggerStay", e));
        // Crossing 1.5 units at 4 units/s takes about 19 steps of 0.02 s.
        Assert.InRange(mine.Count - 2, 15, 21);
        Assert.Equal(mine, theirs);
        Assert.All(events.Where(e => e.StartsWith("Runner.", StringComparison.Ordinal)), e => Assert.EndsWith(":Gate", e));
        // Covers the kinematic case as well, where the runner has passed through the solid wall at
        // 1.5 without a collision callback.
        Assert.DoesNotContain(events, e => e.Contains("Collision"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LayerMatrixDecidesWhetherAPairCollides(bool ignore, bool stops)
    {
        int wall = LayerNames.NameToLayer("wall"), players = LayerNames.NameToLayer("Players");
        // Set explicitly in both rows, so the result does not depend on what the matrix holds for
        // this pair by default.
        World.Matrix.IgnoreLayerCollision(wall, players, ignore);
        var events = new List<string>();
        Wall("edge", 3f, wall).AddComponent<ContactRecorder>().Events = events;
        var ball = Ball(Vector2.Zero);
        ball.Layer = players;
        ball.AddComponent<Pusher>();
        // A pair on other layers still collides.
        Wall("edge", -1f, 0, "Back");
        _t.Step(Step, frames: 100);
        // Unhindered, the ball would travel about 10 units in these 100 frames, so ending below 3
        // means that the wall held it.
        Assert.Equal(stops, ball.Transform.Position.X < 3f);
        Assert.Equal(stops, events.Contains("Wall.CollisionEnter:Ball"));
        Assert.True(World.Matrix.Collides(players, 0));
        // Asks with the layers in the opposite order from the call that set them: the setting
        // belongs to the pair, not to a direction.
        Assert.Equal(ignore, World.Matrix.GetIgnoreLayerCollision(players, wall));
    }

    [Fact]
    public void LayerChangeWhileTouchingEndsTheContact()
    {
        var events = new List<string>();
        Wall("edge", 2f, LayerNames.NameToLayer("wall")).AddComponent<ContactRecorder>().Events = events;
        var ball = Ball(Vector2.Zero);
        ball.AddComponent<Pusher>();
        // 40 frames are 0.8 s, or 4 units of pushing, which is enough to reach the wall at 1.5 and
        // stay pressed against it.
        _t.Step(Step, frames: 40);
        Assert.Contains("Wall.CollisionStay:Ball", events);
        // Leaving out the third argument turns ignoring on. The two are touching at this moment,
        // so an existing contact has to end, not just future ones.
        World.Matrix.IgnoreLayerCollision(LayerNames.NameToLayer("wall"), ball.Layer);
        _t.Step(Step, frames: 40);
        // Being the last entry, the exit also shows that no new contact began while the ball
        // passed through the wall.
        Assert.Equal("Wall.CollisionExit:Ball", events.Last());
        Assert.True(ball.Transform.Position.X > 3f, "the ball goes through once the layers stop colliding");
    }

    [Theory]
    [InlineData(5, true, new[] { 1f, 2f, 2.5f, 3f, 4f })]
    [InlineData(3, true, new[] { 1f, 2f, 2.5f })]
    [InlineData(5, false, new[] { 1f, 2f, 3f, 4f })]
    [InlineData(1, true, new[] { 1f })]
    public void RayHitsComeInDistanceOrderAndAreCapped(int capacity, bool triggers, float[] expected)
    {
        // Created out of distance order, so a correct result cannot come from the order of
        // creation.
        foreach (var x in new[] { 4f, 1f, 3f, 2f }) Wall("edge", x, name: $"W{x}");
        var trigger = new SceneNode(_t.Engine, "T");
        trigger.Transform.Position = new Vector3(2.75f, 0, 0);
        var box = trigger.AddComponent<BoxCollider2D>();
        // Centred at 2.75 and 0.5 wide, the trigger has its near face at 2.5, which is the extra
        // distance in the rows that include triggers.
        box.Size = new Vector2(0.5f, 1);
        box.IsTrigger = true;

        var hits = new RaycastHit2D[capacity];
        // The buffer's length is the cap, and the nearest hits are the ones kept: with room for
        // three, the walls at 3 and 4 are dropped. Only the first n entries are valid.
        int n = World.RaycastAll(new Vector2(0, 0.1f), Vector2.Right, 10f, new ContactFilter2D(UseTriggers: triggers), hits);
        Assert.Equal(expected, hits[..n].Select(h => MathF.Round(h.Distance, 3)));
        // Fraction is the distance relative to the ray's full length of 10, not to the furthest
        // hit.
        Assert.All(hits[..n], h => Assert.Equal(h.Distance / 10f, h.Fraction, 4));
        // The normal points back towards the ray's start, against its direction of travel.
        Assert.Equal(-1f, hits[0].Normal.X, 3);
        Assert.Equal(1f, hits[0].Point.X, 3);
        Assert.Equal(0.1f, hits[0].Point.Y, 3);
    }

    [Fact]
    public void RaycastHonoursLayerMaskAndLength()
    {
        Wall("edge", 1f, layer: 11, name: "Near");
        Wall("edge", 2f, layer: 16, name: "Far");
        Assert.Equal("Near", World.Raycast(Vector2.Zero, Vector2.Right).Node?.Name);
        // The mask lets through only the layer named "wall", so the nearer edge on layer 11 is
        // skipped and does not block the ray.
        Assert.Equal("Far", World.Raycast(Vector2.Zero, Vector2.Right, 5f, LayerNames.GetMask("wall")).Node?.Name);
        // A ray of length 0.5 ends before the first wall at 1. The ray below has length to spare
        // but points away from both walls.
        Assert.False(World.Raycast(Vector2.Zero, Vector2.Right, 0.5f).IsHit);
        Assert.False(World.Raycast(Vector2.Zero, -Vector2.Right).IsHit);
    }

    /// <summary>
    /// Each row probes one point before and after scaling. The circle rows fit a default radius of
    /// 0.5: a scale of 2 makes it 1, which takes in 0.8, and a scale of 0.5 makes it 0.25, which
    /// leaves out 0.4. The second box row shows that x scale does not spread to y: 0.7 stays
    /// outside the half height.
    /// </summary>
    [Theory]
    [InlineData("circle", 2f, 1f, 0.8f, 0f, false, true)]
    [InlineData("circle", 0.5f, 0.5f, 0.4f, 0f, true, false)]
    [InlineData("box", 3f, 1f, 1.2f, 0f, false, true)]
    [InlineData("box", 3f, 1f, 0f, 0.7f, false, false)]
    [InlineData("polygon", 1f, 4f, 0f, 1.5f, false, true)]
    public void ScaleChangeResizesCollider(string kind, float sx, float sy, float px, float py, bool before, bool after)
    {
        var node = new SceneNode(_t.Engine, "Shape");
        Collider2D collider = kind switch
        {
            "circle" => node.AddComponent<CircleCollider2D>(),
            "box" => node.AddComponent<BoxCollider2D>(),
            _ => node.AddComponent<PolygonCollider2D>(),
        };
        _t.Step(Step);
        Assert.Equal(before, collider.OverlapPoint(new Vector2(px, py)));
        node.Transform.LocalScale = new Vector3(sx, sy, 1);
        // The probe waits for a step after the scale change, so the test does not demand that the
        // collider resizes at once.
        _t.Step(Step);
        Assert.Equal(after, collider.OverlapPoint(new Vector2(px, py)));
    }

    [Fact]
    public void ZeroScaleAndTangledOutlinesCollideWithNothingWithoutFailing()
    {
        var node = new SceneNode(_t.Engine, "Flat");
        var box = node.AddComponent<BoxCollider2D>();
        node.Transform.LocalScale = new Vector3(0, 1, 1);
        _t.Step(Step);
        // A width of zero leaves no area to build a shape from, so the collider has no fixture. It
        // must recover by itself once the scale is usable again.
        Assert.Equal(0, box.FixtureCount);
        node.Transform.LocalScale = Vector3.One;
        _t.Step(Step);
        Assert.Equal(1, box.FixtureCount);

        var bowTie = new SceneNode(_t.Engine, "BowTie").AddComponent<PolygonCollider2D>();
        // The edges (0, 0)-(2, 2) and (2, 0)-(0, 2) cross at (1, 1), so the outline encloses no
        // simple area.
        bowTie.Points = [new(0, 0), new(2, 2), new(2, 0), new(0, 2)];
        _t.Step(Step);
        Assert.Equal(0, bowTie.FixtureCount);
        // Hands over the waiting log entries; the warning is looked up in Logged only after this.
        Log.Deliver();
        Assert.Contains(_t.Logged, e => e.Message.Contains("'/BowTie'") && e.Message.Contains("the outline crosses itself"));
        Assert.False(World.Raycast(new Vector2(-5, 5), Vector2.Right).IsHit);
    }

    [Fact]
    public void ScaleOfParentResizesChildCollider()
    {
        var parent = new SceneNode(_t.Engine, "Parent");
        var child = new SceneNode(_t.Engine, "Child", parent);
        var circle = child.AddComponent<CircleCollider2D>();
        _t.Step(Step);
        parent.Transform.LocalScale = new Vector3(3, 3, 1);
        _t.Step(Step);
        // Only the parent's scale changed, yet the child's radius must follow: 0.5 * 3 = 1.5,
        // which takes in 1.4.
        Assert.True(circle.OverlapPoint(new Vector2(1.4f, 0)));
    }

    /// <summary>
    /// Each row holds an outline, the least number of convex parts, a point to probe and whether
    /// that point is inside.
    /// </summary>
    public static TheoryData<Vector2[], int, Vector2, bool> PolygonCases => new()
    {
        // A concave "L": the notch is outside.
        { [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)], 2, new Vector2(1.5f, 1.5f), false },
        { [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)], 2, new Vector2(0.5f, 1.5f), true },
        // Twelve points on a circle: more than a convex part may hold, so it is cut in two.
        { Enumerable.Range(0, 12).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 6), MathF.Sin(i * MathF.PI / 6))).ToArray(), 2, new Vector2(-0.6f, -0.6f), true },
    };

    [Theory]
    [MemberData(nameof(PolygonCases))]
    public void PolygonKeepsOutlineAndSplitsIntoConvexParts(Vector2[] outline, int minParts, Vector2 probe, bool inside)
    {
        var node = new SceneNode(_t.Engine, "Poly");
        var polygon = node.AddComponent<PolygonCollider2D>();
        polygon.Points = outline;
        // Splitting is internal: reading Points gives the outline as it was set, not the parts.
        Assert.Equal(outline, polygon.Points);
        // No step has run yet, so the fixtures must exist as soon as they are asked for after the
        // assignment.
        Assert.True(polygon.FixtureCount >= minParts, $"{polygon.FixtureCount} parts");
        // For the notch no other collider is present either, so the query finds nothing and the
        // comparison is false.
        Assert.Equal(inside, World.OverlapPoint(probe) == polygon);
    }

    [Fact]
    public void OverlapQueriesFilterByLayerAndFillTheBuffer()
    {
        var near = new SceneNode(_t.Engine, "Near") { Layer = 11 };
        near.AddComponent<CircleCollider2D>();
        var far = new SceneNode(_t.Engine, "Far") { Layer = 17 };
        far.Transform.Position = new Vector3(2, 0, 0);
        far.AddComponent<CircleCollider2D>().IsTrigger = true;
        var results = new Collider2D[40];
        // The query circle spans 0.4 to 1.6 on the x axis. The near shape ends at 0.5 and the far
        // one begins at 1.5, so each overlaps by 0.1. A radius of 0.4 spans 0.6 to 1.4 and touches
        // neither.
        Assert.Equal(2, World.OverlapCircle(new Vector2(1, 0), 0.6f, ContactFilter2D.All, results));
        // The buffer is reused between queries, so the returned count, not the contents, says how
        // many entries belong to this one.
        Assert.Equal(1, World.OverlapCircle(new Vector2(1, 0), 0.6f, new ContactFilter2D(LayerNames.GetMask("Objects")), results));
        Assert.Equal("Near", results[0].Node.Name);
        Assert.Equal(0, World.OverlapCircle(new Vector2(1, 0), 0.4f, ContactFilter2D.All, results));
        // The far circle is a trigger, so excluding triggers leaves the near one.
        Assert.Equal(1, World.OverlapCircle(new Vector2(1, 0), 0.6f, new ContactFilter2D(UseTriggers: false), results));
        Assert.Equal("Far", World.OverlapPoint(new Vector2(2.3f, 0), LayerNames.GetMask("Trigger"))?.Node.Name);
        Assert.Null(World.OverlapPoint(new Vector2(2.3f, 0), LayerNames.GetMask("Objects")));
    }

    [Fact]
    public void DisabledColliderStopsCollidingAndReportsExit()
    {
        var events = new List<string>();
        var wall = Wall("edge", 1f);
        wall.AddComponent<ContactRecorder>().Events = events;
        var ball = Ball(Vector2.Zero);
        ball.AddComponent<Pusher>();
        _t.Step(Step, frames: 30);
        Assert.Contains("Wall.CollisionStay:Ball", events);
        // Disabled while the ball rests against it, so the contact has to be ended by the change
        // itself and not by the two moving apart.
        wall.GetComponent<EdgeCollider2D>()!.Enabled = false;
        _t.Step(Step, frames: 30);
        Assert.Equal("Wall.CollisionExit:Ball", events.Last(e => e.StartsWith("Wall.", StringComparison.Ordinal)));
        Assert.True(ball.Transform.Position.X > 1.5f);
    }
    [Fact]
    public void ColliderDestroyedWhileTouchingSendsItsPartnerTheExitOnTheNextStep()
    {
        var events = new List<string>();
        var wall = Wall("edge", 1f);
        wall.AddComponent<ContactRecorder>().Events = events;
        var ball = Ball(Vector2.Zero);
        ball.AddComponent<ContactRecorder>().Events = events;
        ball.AddComponent<Pusher>();
        _t.Step(Step, frames: 30);
        Assert.Contains("Ball.CollisionStay:Wall", events);
        // Unlike a disabled collider, the wall is gone by the time the exit is reported, and the
        // message must still be able to name it.
        EngineObject.Destroy(wall);
        _t.Step(Step);
        // Drops what the step after Destroy recorded. The following step must then deliver exactly
        // one event, to the surviving ball.
        events.Clear();
        _t.Step(Step);
        Assert.Equal(["Ball.CollisionExit:Wall"], events);
    }

    /// <summary>
    /// One sensor in the pair is enough to make it a trigger contact: the second row has a sensor
    /// ball inside a solid zone.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void SensorsReportTriggerContactsWithEachOtherAndWithSolids(bool ballIsSensor, bool zoneIsSensor)
    {
        var events = new List<string>();
        var zone = new SceneNode(_t.Engine, "Zone");
        var box = zone.AddComponent<BoxCollider2D>();
        box.IsTrigger = zoneIsSensor;
        box.Size = new Vector2(2, 2);
        zone.AddComponent<ContactRecorder>().Events = events;
        var ball = Ball(Vector2.Zero);
        ball.GetComponent<CircleCollider2D>()!.IsTrigger = ballIsSensor;
        ball.AddComponent<ContactRecorder>().Events = events;
        _t.Step(Step);
        // Sorted before comparing, because the test does not fix which side is told first.
        Assert.Equal(["Ball.TriggerEnter:Zone", "Zone.TriggerEnter:Ball"], events.Order());
        events.Clear();
        // A teleport out of the zone must end the contact in the next step, although the ball
        // never travelled across the edge.
        ball.GetComponent<Rigidbody2D>()!.Position = new Vector2(8, 0);
        _t.Step(Step);
        Assert.Equal(["Ball.TriggerExit:Zone", "Zone.TriggerExit:Ball"], events.Order());
    }

    [Fact]
    public void AColliderNamesTheBodyItJoinsBeforeItsFirstStep()
    {
        var body = Ball(Vector2.Zero);
        var child = new SceneNode(_t.Engine, "Part", body);
        var part = child.AddComponent<CircleCollider2D>();
        var alone = Wall("edge", 3f).GetComponent<EdgeCollider2D>()!;
        // The child has no body of its own, so its collider joins the parent's. The answer must be
        // the same before and after the first step.
        Assert.Same(body.GetComponent<Rigidbody2D>(), part.AttachedRigidbody);
        Assert.Null(alone.AttachedRigidbody);
        _t.Step(Step);
        Assert.Same(body.GetComponent<Rigidbody2D>(), part.AttachedRigidbody);
        Assert.Null(alone.AttachedRigidbody);
        part.Enabled = false;
        // A disabled collider belongs to no body, even while its parent still has one.
        Assert.Null(part.AttachedRigidbody);
    }

    [Fact]
    public void InstanceIdsAreNeverReused()
    {
        var first = new SceneNode(_t.Engine, "first");
        int id = first.InstanceId;
        EngineObject.Destroy(first);
        _t.Step(Step);
        var next = new SceneNode(_t.Engine, "next");
        // The first node is destroyed before the second is made, so a freed number would show up
        // here as an equal or smaller id.
        Assert.True(next.InstanceId > id);
        // Components draw from the same rising sequence as nodes.
        Assert.True(next.AddComponent<BoxCollider2D>().InstanceId > next.InstanceId);
    }
}
