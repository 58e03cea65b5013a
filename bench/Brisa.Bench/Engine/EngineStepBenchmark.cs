using BenchmarkDotNet.Attributes;
using Brisa.Engine;
using Brisa.Engine.Components;
using Brisa.Engine.Scene;

namespace Brisa.Bench.Engine;

/// <summary>
/// One frame of 10,000 nodes, each with a behaviour that has Update and LateUpdate (20,000 callbacks per frame),
/// against the bare cost of 20,000 virtual calls over an array.
/// </summary>
[MemoryDiagnoser]
public class EngineStepBenchmark
{
    public const int Nodes = 10_000;
    private GameEngine _engine = null!;
    private Ticker[] _direct = null!;

    public sealed class Ticker : Behaviour
    {
        public int Count;
        protected override void Update() => Count++;
        protected override void LateUpdate() => Count++;
        public void DirectUpdate() => Update();
        public void DirectLateUpdate() => LateUpdate();
    }

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        var root = Path.Combine(Path.GetTempPath(), "brisa-bench-" + Environment.ProcessId);
        _engine = new GameEngine(new Brisa.Engine.EngineOptions { PersistentDataPath = root, TemporaryCachePath = root, DataPath = root });
        _direct = new Ticker[Nodes];
        for (int i = 0; i < Nodes; i++)
            _direct[i] = new SceneNode(_engine, "Node" + i).AddComponent<Ticker>();
        // Past Start and any first-frame growth, so the measured frames are steady-state.
        for (int i = 0; i < 10; i++) _engine.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = 1)]
    public void DirectCalls()
    {
        var items = _direct;
        for (int i = 0; i < items.Length; i++) items[i].DirectUpdate();
        for (int i = 0; i < items.Length; i++) items[i].DirectLateUpdate();
    }

    [Benchmark]
    public void EngineStep() => _engine.Step(1.0 / 60);
}
