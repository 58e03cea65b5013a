/*
 * Measures what the asset manager adds to an engine frame once many assets are loaded. Setup
 * writes text files and a bundles.json to a temporary folder, builds them into bundles, starts the
 * manager, loads the jobs and checks the counts. Two engines then take the same 1/60 s step, one
 * with the manager and one without, so the difference is the manager's cost. The jobs are held
 * through AssetManager's static calls and stay loaded between invocations.
 */
using BenchmarkDotNet.Attributes;
using Brisa.Bundling;
using Brisa.Engine;
using Brisa.Engine.Assets;
using Brisa.Host.Assets;

namespace Brisa.Bench.Assets;

/// <summary>
/// The asset manager's per-frame pass with 2,000 live referenced asset jobs over 300 bundles (each bundle
/// depending on an earlier one), nothing to collect; against an engine frame without the manager.
/// The bundle sweep, which runs only in frames that collected something, is measured on its own.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class AssetManagerBench
{
    private const int Bundles = 300;
    private const int Jobs = 2000;
    private string _root = "";
    private GameEngine _withManager = null!;
    private GameEngine _withoutManager = null!;

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        _root = Path.Combine(Path.GetTempPath(), "brisa-bench-am-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        // Rounds the division up so that the files cover the jobs: (2000 + 299) / 300 = 7 files
        // per bundle, 2,100 in all, of which 2,000 are loaded.
        var perBundle = (Jobs + Bundles - 1) / Bundles;
        var definitions = new List<string>();
        for (var b = 0; b < Bundles; b++)
        {
            for (var a = 0; a < perBundle; a++)
            {
                var file = Path.Combine(content, $"b{b}", $"a{a}.txt");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, $"bundle {b} asset {a}");
            }
            // b / 2 is smaller than b from 1 upwards, so the dependencies cannot form a cycle: b5
            // needs b2, b2 needs b1, b1 needs b0.
            var dependencies = b == 0 ? "" : $"\"b{b / 2}.ab\"";
            definitions.Add($$"""{ "name": "b{{b}}.ab", "sources": [ { "from": "b{{b}}", "to": "b{{b}}" } ], "dependencies": [{{dependencies}}] }""");
        }
        File.WriteAllText(Path.Combine(content, "bundles.json"), "{ \"bundles\": [" + string.Join(",", definitions) + "] }");
        var packaged = Path.Combine(_root, "packaged");
        var builder = new BundleBuilder(content, packaged);
        builder.Build();
        builder.BuildManifest();

        _withoutManager = new GameEngine();
        _withManager = new GameEngine(new EngineOptions { StreamingAssetsPath = packaged, PersistentDataPath = Path.Combine(_root, "persistent") });
        var ready = false;
        // An empty error string means success and any other text aborts the set-up; the loop below
        // steps the engine until this callback has run.
        AssetManager.Initialize(error => ready = error == "" ? true : throw new InvalidOperationException(error));
        while (!ready) _withManager.Step(0);
        for (var i = 0; i < Jobs; i++)
        {
            // Each i gives a different pair, which the job count checked below relies on: i = 299
            // loads a0 of b299, i = 300 loads a1 of b0.
            var job = AssetManager.Load($"b{i % Bundles}", $"a{i / Bundles}", typeof(TextAsset));
            if (job is null || job.Error.Length > 0) throw new InvalidOperationException(job?.Error ?? "no job");
        }
        _withManager.Step(1.0 / 60);
        if (AssetManager.GetAllAssetLoadJob().Count != Jobs || AssetManager.GetAllAssetBundleLoadJob().Count != Bundles)
            throw new InvalidOperationException("the set-up did not reach 2,000 jobs over 300 bundles");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var manager in _withManager.FindComponents<AssetManager>()) Brisa.Engine.Scene.EngineObject.Destroy(manager.Node);
        _withManager.Step(0);
        _withManager.Dispose();
        _withoutManager.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutManager() => _withoutManager.Step(1.0 / 60);

    [Benchmark]
    public void FrameWithManager() => _withManager.Step(1.0 / 60);

    [Benchmark]
    public void BundleSweep() => AssetManager.UnloadUncheckedAssetBundle();
}
