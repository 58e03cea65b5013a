/*
 * Measures one physics step of the same 200 circles and 500 wall segments in two settings: inside
 * the engine, and in a bare physics-library world. Setup builds both from one shared set of
 * centres and walls, so a change to the bodies on one side has to be repeated on the other for the
 * figures to compare. In the engine an Orbiter on each node requests its next position during the
 * fixed update; on the bare side the benchmark method computes each target and sets the velocity
 * before stepping.
 */
using BenchmarkDotNet.Attributes;
using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Brisa.Engine.Maths.Vector2;

namespace Brisa.Bench.Physics;

/// <summary>
/// One 0.02 s physics step with 200 moving circles (each driven by move-position requests round its own
/// small circle) among 500 static wall segments. Baseline: the same bodies and segments in a bare
/// physics-library world, velocities set directly, no engine around it.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int Bodies = 200, Segments = 500;
    private const float Step = 0.02f, Orbit = 1.5f, Speed = 2f;

    private Brisa.Engine.GameEngine _engine = null!;
    private World _bare = null!;
    private Body[] _bareBodies = [];
    private Vector2[] _centres = [];
    private float _time;

    /// <summary>Moves its body round <see cref="Centre"/> through move requests.</summary>
    private sealed class Orbiter : Behaviour
    {
        public Vector2 Centre;
        private Rigidbody2D _body = null!;

        protected override void Awake() => _body = GetComponent<Rigidbody2D>()!;

        protected override void FixedUpdate()
        {
            // Angle is arc length over radius: one step covers 0.02 × 2 = 0.04 units of the
            // circle, or 0.04 / 1.5 ≈ 0.027 radians. Taking it from the engine's fixed clock keeps
            // the orbiters in phase.
            float a = (float)Engine.Time.FixedTime * Speed / Orbit;
            _body.MovePosition(Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Orbit);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        var random = new Random(7);
        _centres = [.. Enumerable.Range(0, Bodies).Select(_ => new Vector2(random.NextSingle() * 96 + 2, random.NextSingle() * 76 + 2))];
        // Rows of 25 segments, each 2 long with a gap of 2 after it, in 20 rows 4 apart: segment
        // 27 runs from (8, 4) to (10, 4).
        var walls = Enumerable.Range(0, Segments).Select(i => (new Vector2(i % 25 * 4f, i / 25 * 4f), new Vector2(i % 25 * 4f + 2f, i / 25 * 4f))).ToArray();

        _engine = new Brisa.Engine.GameEngine(new Brisa.Engine.EngineOptions { DataPath = Path.GetTempPath() });
        _engine.Time.FixedDeltaTime = Step;
        foreach (var (a, b) in walls)
        {
            var wall = new SceneNode(_engine, "Wall");
            wall.AddComponent<EdgeCollider2D>().Points = [a, b];
        }
        for (int i = 0; i < Bodies; i++)
        {
            var node = new SceneNode(_engine, "Body");
            node.Transform.Position = _centres[i] + new Vector2(Orbit, 0);
            node.AddComponent<Rigidbody2D>();
            node.AddComponent<CircleCollider2D>().Radius = 0.4f;
            var orbiter = node.AddComponent<Orbiter>();
            orbiter.Centre = _centres[i];
        }
        _engine.Step(Step);

        _bare = new World(AVector2.Zero);
        foreach (var (a, b) in walls) _bare.CreateEdge(new AVector2(a.X, a.Y), new AVector2(b.X, b.Y));
        _bareBodies = [.. _centres.Select(c =>
        {
            var body = _bare.CreateBody(new AVector2(c.X + Orbit, c.Y), 0, BodyType.Dynamic);
            body.FixedRotation = true;
            body.CreateCircle(0.4f, 1f);
            return body;
        })];
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void BareWorldStep()
    {
        _time += Step;
        for (int i = 0; i < _bareBodies.Length; i++)
        {
            float a = _time * Speed / Orbit;
            var target = new AVector2(_centres[i].X + MathF.Cos(a) * Orbit, _centres[i].Y + MathF.Sin(a) * Orbit);
            // The velocity that closes the remaining gap in one step, so a circle held back by a
            // wall gets a higher speed next time.
            _bareBodies[i].LinearVelocity = (target - _bareBodies[i].Position) / Step;
        }
        _bare.Step(Step);
    }

    [Benchmark]
    public void EngineFrameWithOnePhysicsStep() => _engine.Step(Step);
}
