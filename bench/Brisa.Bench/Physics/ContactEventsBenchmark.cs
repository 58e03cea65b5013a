using BenchmarkDotNet.Attributes;
using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using Brisa.Host.Render.Controllers;
using DULua;

namespace Brisa.Bench.Physics;

/// <summary>
/// One frame with one 0.02 s physics step in which 5,000 circles are pressed against the edges under them: 5,000
/// touching pairs, each a collision stay on the circle's node. <see cref="RecordedAndFlushed"/> registers every circle
/// with <c>DULuaPhysics2DEvents</c> (the edges carry static contexts) and flushes the records once after the step;
/// the baseline delivers the same callbacks to an empty component. <see cref="RecordingAndFlushOnly"/> makes the same
/// 5,000 recordings and the flush without the physics step around them.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ContactEventsBenchmark
{
    /// <summary>Contacts per step: rows × circles per row.</summary>
    public const int Rows = 50, PerRow = 100, Contacts = Rows * PerRow;
    const float Step = 0.02f;

    Brisa.Engine.GameEngine plain = null!, recorded = null!;
    readonly SerializeWriter shared = new(1 << 17);
    (DULuaPhysics2DEvents Events, Collision2D Contact)[] contacts = [];

    /// <summary>Presses its body down every physics step.</summary>
    sealed class Presser : Behaviour
    {
        Rigidbody2D body = null!;
        protected override void Awake() => body = GetComponent<Rigidbody2D>()!;
        protected override void FixedUpdate() => body.Velocity = new Vector2(0, -1);
    }

    /// <summary>Receives the contact callbacks and does nothing with them.</summary>
    sealed class EmptyContactListener : Behaviour
    {
        void OnCollisionEnter2D(Collision2D c) { }
        void OnCollisionStay2D(Collision2D c) { }
        void OnCollisionExit2D(Collision2D c) { }
    }

    static Brisa.Engine.GameEngine Build(bool record)
    {
        var engine = new Brisa.Engine.GameEngine(new Brisa.Engine.EngineOptions { DataPath = Path.GetTempPath() });
        engine.Time.FixedDeltaTime = Step;
        for (int row = 0; row < Rows; row++)
        {
            float y = row * 3f;
            var edge = new SceneNode(engine, "Edge");
            edge.AddComponent<EdgeCollider2D>().Points = [new(-1, y), new(PerRow + 1, y)];
            edge.AddComponent<DULuaPhysics2DStatic>().context = 1_000_000 + row;
            for (int i = 0; i < PerRow; i++)
            {
                var node = new SceneNode(engine, "Circle");
                node.Transform.Position = new Vector3(i + 0.5f, y + 0.39f, 0);
                node.AddComponent<Rigidbody2D>();
                node.AddComponent<CircleCollider2D>().Radius = 0.4f;
                node.AddComponent<Presser>();
                if (record) DULuaPhysics2DEvents.AddComponentTo(node, row * PerRow + i + 1);
                else node.AddComponent<EmptyContactListener>();
            }
        }
        return engine;
    }

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        Brisa.Host.Launch.HostState.Reset();
        plain = Build(record: false);
        recorded = Build(record: true);
        for (int i = 0; i < 10; i++)
        {
            plain.Step(Step);
            RecordedAndFlushed();
        }
        // Every circle must still touch its edge, or the figures would measure fewer contacts.
        recorded.Step(Step);
        DULuaPhysics2DEvents.FushData(1, shared);
        var r = new DeserializeReader();
        r.SetBaseData(shared.Buffer, 0, shared.DataSize);
        r.Jump(1 + 4 + 2);
        r.Jump(16 * r.ReadInt16());
        int stays = r.ReadInt16();
        if (stays != Contacts) throw new InvalidOperationException($"{stays} stay records in a step, expected {Contacts}");
        shared.Clear();

        contacts = [.. recorded.LoadedScenes.SelectMany(scene => scene.RootNodes)
            .Where(n => n.Name == "Circle")
            .Select(n => (n.GetComponent<DULuaPhysics2DEvents>()!, Edge: EdgeBelow(n), Own: n.GetComponent<Collider2D>()!))
            .Select(t => (t.Item1, new Collision2D(t.Edge, t.Own, Vector2.Zero, new Vector2(0, 1))))];
    }

    EdgeCollider2D EdgeBelow(SceneNode circle) => recorded.LoadedScenes.SelectMany(scene => scene.RootNodes)
        .First(n => n.Name == "Edge" && MathF.Abs(n.GetComponent<EdgeCollider2D>()!.Points[0].Y - (circle.Transform.Position.Y - 0.4f)) < 1f)
        .GetComponent<EdgeCollider2D>()!;

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        recorded.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void CallbacksToAnEmptyComponent() => plain.Step(Step);

    [Benchmark]
    public void RecordingAndFlushOnly()
    {
        foreach (var (events, contact) in contacts) events.RecordCollision(Physics2DContactKind.CollisionStay, contact);
        DULuaPhysics2DEvents.FushData(1, shared);
        shared.Clear();
    }

    [Benchmark]
    public void RecordedAndFlushed()
    {
        recorded.Step(Step);
        DULuaPhysics2DEvents.FushData(1, shared);
        shared.Clear();
    }
}
