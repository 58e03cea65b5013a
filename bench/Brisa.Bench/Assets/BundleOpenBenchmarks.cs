/*
 * Compares loading many small assets out of one large bundle with reading that whole bundle file
 * into memory. Setup writes the small JSON files and one large random blob, and builds them into a
 * single bundle. The baseline pays for every byte of the file, while the other case asks only for
 * the small assets and never for the blob. Both return a byte count, so the work has a result that
 * is used.
 */
using BenchmarkDotNet.Attributes;
using Brisa.Bundling;
using Brisa.Engine;
using Brisa.Engine.Assets;

namespace Brisa.Bench.Assets;

/// <summary>
/// Opening a 50 MB bundle and loading its 1,000 small text assets, against reading the same file
/// whole with File.ReadAllBytes.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class BundleOpenBenchmarks
{
    private const int SmallAssets = 1000;
    private string _root = "";
    private string _bundle = "";
    private string[] _names = [];
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        // Open bundles belong to an engine.
        _engine = new GameEngine();
        _root = Path.Combine(Path.GetTempPath(), "brisa-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "tables"));
        Directory.CreateDirectory(Path.Combine(content, "blob"));
        // The fixed seed gives the same asset values and blob on every run, which keeps results
        // comparable.
        var random = new Random(1);
        for (var i = 0; i < SmallAssets; i++)
            File.WriteAllText(Path.Combine(content, "tables", $"t{i:D4}.json"), $"{{\"id\":{i},\"name\":\"entry {i}\",\"value\":{random.Next()}}}");
        var blob = new byte[50 * 1024 * 1024];
        random.NextBytes(blob); // incompressible, so the file really is 50 MB
        File.WriteAllBytes(Path.Combine(content, "blob", "payload.bin"), blob);
        File.WriteAllText(Path.Combine(content, "bundles.json"),
            """{ "bundles": [ { "name": "bench.ab", "sources": [ { "from": "tables" }, { "from": "blob" } ] } ] }""");
        new BundleBuilder(content, Path.Combine(_root, "out")).Build();
        _bundle = Path.Combine(_root, "out", "bench.ab");
        // These must match the file names written above without folder or extension: t0000 to
        // t0999.
        _names = [.. Enumerable.Range(0, SmallAssets).Select(i => $"t{i:D4}")];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int ReadAllBytes() => File.ReadAllBytes(_bundle).Length;

    [Benchmark]
    public int OpenAndLoadSmallAssets()
    {
        var bundle = AssetBundle.LoadFromFile(_bundle, 0, BundleFormat.PrefixLength)!;
        var total = 0;
        foreach (var name in _names)
            total += bundle.LoadAsset<TextAsset>(name)!.Bytes.Length;
        // Unloading belongs to the measured work and lets the next invocation open the bundle
        // afresh.
        bundle.Unload(true);
        return total;
    }
}
