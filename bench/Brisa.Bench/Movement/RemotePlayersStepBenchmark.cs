using Assets.Scripts.Game.MoveModule;
using BenchmarkDotNet.Attributes;
using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Host.Launch;

namespace Brisa.Bench.Movement;

/// <summary>
/// One 0.02 s physics step of 50 remote players, each a body following its ghost (<see cref="MoveController"/>
/// and <see cref="ServerMove"/>), turning back every 50 steps as a server push would make them. Baseline: the same
/// bodies in another engine, their velocity set each step by a plain behaviour that turns back as often.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RemotePlayersStepBenchmark
{
    private const int Players = 50, TurnSteps = 50;
    private const float Step = 0.02f, Speed = 3f;

    private Brisa.Engine.GameEngine _moving = null!, _plain = null!;
    private MoveController[] _controllers = [];
    private PlainMover[] _movers = [];
    private int _steps;
    private float _sign = 1;

    /// <summary>Sets its body's velocity every physics step.</summary>
    private sealed class PlainMover : Behaviour
    {
        public Vector2 Velocity;
        private Rigidbody2D _body = null!;

        protected override void Awake() => _body = GetComponent<Rigidbody2D>()!;

        protected override void FixedUpdate() => _body.Velocity = Velocity;
    }

    private static Vector2 Start(int i) => new(i % 10 * 3f, i / 10 * 3f);

    private static SceneNode Body(Brisa.Engine.GameEngine engine, int i)
    {
        var node = new SceneNode(engine, "Player") { Layer = LayerNames.NameToLayer("Players") };
        node.Transform.Position = Start(i);
        node.AddComponent<Rigidbody2D>();
        node.AddComponent<CircleCollider2D>().Radius = 0.4f;
        return node;
    }

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        HostState.Reset();
        _moving = new Brisa.Engine.GameEngine(new Brisa.Engine.EngineOptions { DataPath = Path.GetTempPath() });
        _plain = new Brisa.Engine.GameEngine(new Brisa.Engine.EngineOptions { DataPath = Path.GetTempPath() });
        foreach (var engine in new[] { _moving, _plain })
        {
            engine.Time.FixedDeltaTime = Step;
            int players = LayerNames.NameToLayer("Players");
            engine.Physics2D().Matrix.IgnoreLayerCollision(players, players);
        }
        _controllers = [.. Enumerable.Range(0, Players).Select(i =>
        {
            var mc = Body(_moving, i).AddComponent<MoveController>();
            mc.SetSpeed(Speed);
            mc.SetServerMove(new SceneNode(_moving, "Ghost").AddComponent<ServerMove>());
            mc.SetPosition(Start(i));
            return mc;
        })];
        _movers = [.. Enumerable.Range(0, Players).Select(i => Body(_plain, i).AddComponent<PlainMover>())];
        Turn();
        _moving.Step(Step);
        _plain.Step(Step);
    }

    /// <summary>Every player turns round: a push for the followers, a new velocity for the plain movers.</summary>
    private void Turn()
    {
        var velocity = new Vector2(Speed * _sign, 0);
        var dir = new Vector2(_sign, 0);
        foreach (var mc in _controllers)
        {
            mc.StartMove(dir, velocity);
            mc.OnRecMove(dir, mc.GetPosition(), velocity, false, _steps, 0);
        }
        foreach (var mover in _movers) mover.Velocity = velocity;
        _sign = -_sign;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _moving.Dispose();
        _plain.Dispose();
        HostState.Reset();
    }

    private void Advance()
    {
        if (++_steps % TurnSteps == 0) Turn();
    }

    [Benchmark(Baseline = true)]
    public void PlainVelocityStep()
    {
        Advance();
        _plain.Step(Step);
    }

    [Benchmark]
    public void FollowTheGhostStep()
    {
        Advance();
        _moving.Step(Step);
    }
}
