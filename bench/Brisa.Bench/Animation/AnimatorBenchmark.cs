using BenchmarkDotNet.Attributes;
using Brisa.Engine.Animation;
using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Bench.Animation;

/// <summary>
/// One 1/60 s frame of 1,000 animated nodes. Animated: each node's animator runs a controller of two layers, a base
/// layer whose looping clip moves the node on x and y, and an additive layer whose clip turns it about z and stretches
/// it on x. Baseline: the same nodes in another engine, each moved by a plain behaviour that sets the same position,
/// rotation and scale from the same curves every frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    private const int Nodes = 1000;
    private const double Frame = 1.0 / 60;

    private Brisa.Engine.GameEngine _animated = null!, _plain = null!;

    private static AnimationCurve Wave(float amplitude, float length) => new(
        new Keyframe(0, 0), new Keyframe(length / 4, amplitude), new Keyframe(length / 2, 0), new Keyframe(length * 3 / 4, -amplitude), new Keyframe(length, 0));

    private static readonly AnimationCurve MoveX = Wave(1, 2), MoveY = Wave(0.5f, 2), Turn = Wave(30, 1), Stretch = new(new Keyframe(0, 1), new Keyframe(0.5f, 1.2f), new Keyframe(1, 1));

    /// <summary>Sets what the two clips drive, from the same curves, as a game's own code would.</summary>
    private sealed class PlainMover : Behaviour
    {
        public float Offset;
        private float _time;

        protected override void Update()
        {
            _time += Engine.Time.DeltaTime;
            float move = (_time + Offset) % 2, turn = (_time + Offset) % 1;
            Transform.LocalPosition = new Vector3(MoveX.Evaluate(move), MoveY.Evaluate(move), 0);
            Transform.LocalEulerAngles = new Vector3(0, 0, Turn.Evaluate(turn));
            Transform.LocalScale = new Vector3(Stretch.Evaluate(turn), 1, 1);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        var move = new AnimationClip
        {
            Name = "move", Length = 2, Looping = true,
            Curves = [new() { Property = ClipProperty.PositionX, Curve = MoveX }, new() { Property = ClipProperty.PositionY, Curve = MoveY }],
        };
        var turn = new AnimationClip
        {
            Name = "turn", Length = 1, Looping = true,
            Curves = [new() { Property = ClipProperty.RotationZ, Curve = Turn }, new() { Property = ClipProperty.ScaleX, Curve = Stretch }],
        };
        var controller = new AnimatorController
        {
            Layers =
            [
                new() { Name = "Base", States = [new() { Name = "move", Clip = move }] },
                new() { Name = "Turn", Blending = LayerBlending.Additive, States = [new() { Name = "turn", Clip = turn }] },
            ],
        };
        _animated = new Brisa.Engine.GameEngine(new Brisa.Engine.EngineOptions { DataPath = Path.GetTempPath() });
        _plain = new Brisa.Engine.GameEngine(new Brisa.Engine.EngineOptions { DataPath = Path.GetTempPath() });
        for (int i = 0; i < Nodes; i++)
        {
            new SceneNode(_animated, "Animated").AddComponent<Animator>().Controller = controller;
            new SceneNode(_plain, "Plain").AddComponent<PlainMover>().Offset = i * 0.001f;
        }
        for (int i = 0; i < 3; i++)
        {
            _animated.Step(Frame);
            _plain.Step(Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _animated.Dispose();
        _plain.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainBehaviours() => _plain.Step(Frame);

    [Benchmark]
    public void Animators() => _animated.Step(Frame);
}
