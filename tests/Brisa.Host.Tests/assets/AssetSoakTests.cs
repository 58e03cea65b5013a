/*
 * Runs a long random mix of loads, unloads, bindings, node destruction and frames, then gives back
 * every reference and checks that nothing stays loaded. The lists held, heldBundles and nodes
 * record who owns which reference, so each is returned exactly once. Assets are noted along the
 * way, because a collected job no longer leads to its asset.
 */
using Brisa.Engine.Assets;
using Brisa.Engine.Scene;
using Brisa.Host.Assets;

namespace Brisa.Host.Tests.Assets;

[Collection(AssetCollection.Name)]
public sealed class AssetSoakTests : IDisposable
{
    /// <summary>
    /// The last name has no bundle, so failed loads take part in the counting as well.
    /// </summary>
    private static readonly string[] Bundles = ["b0", "b1", "b2", "b3", "b4", "b5", "missing"];
    private readonly AssetWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Ten_thousand_random_operations_leave_no_job_bundle_or_asset_alive()
    {
        for (var b = 0; b < 6; b++)
        {
            _world.File($"src/b{b}/a.txt", $"b{b} a").File($"src/b{b}/b.txt", $"b{b} b");
        }
        // The dependencies cover a chain with a shared base (b2 on b1 and b0), an atlas below b4,
        // and a cycle between b4 and b5 that must still unload.
        _world.Bytes("src/b3/sheet.png", AssetWorld.PngHeader(64, 32)).Build("""
            { "name": "b0.ab", "sources": [ { "from": "src/b0", "to": "b0" } ] },
            { "name": "b1.ab", "sources": [ { "from": "src/b1", "to": "b1" } ], "dependencies": ["b0.ab"] },
            { "name": "b2.ab", "sources": [ { "from": "src/b2", "to": "b2" } ], "dependencies": ["b0.ab", "b1.ab"] },
            { "name": "b3.ab", "sources": [ { "from": "src/b3", "to": "b3" } ], "atlas": true },
            { "name": "b4.ab", "sources": [ { "from": "src/b4", "to": "b4" } ], "dependencies": ["b3.ab", "b5.ab"] },
            { "name": "b5.ab", "sources": [ { "from": "src/b5", "to": "b5" } ], "dependencies": ["b4.ab"] }
            """);
        Assert.Equal("", _world.Initialize());

        // A fixed seed repeats the same operations on each run, though the timing of worker
        // threads may differ.
        var random = new Random(20261223);
        var held = new List<AssetLoadJob>();
        var heldBundles = new List<AssetBundleLoadJob>();
        var nodes = new List<SceneNode>();
        var seen = new HashSet<EngineObject>();
        void Remember()
        {
            foreach (var job in AssetManager.GetAllAssetLoadJob())
            {
                if (job.Asset is { } asset) seen.Add(asset);
                foreach (var each in job.Assets ?? []) seen.Add(each);
            }
        }
        // Removing the picked item passes its reference on, so it cannot be released a second time
        // at the end.
        T Pick<T>(List<T> list, bool remove)
        {
            var index = random.Next(list.Count);
            var item = list[index];
            if (remove) list.RemoveAt(index);
            return item;
        }

        for (var op = 0; op < 10_000; op++)
        {
            var bundle = Bundles[random.Next(Bundles.Length)];
            var asset = random.Next(2) == 0 ? "a" : "b";
            // A case whose guard fails falls to default, as does 8, so an empty list turns the
            // operation into a frame.
            switch (random.Next(9))
            {
                case 0: held.Add(AssetManager.Load(bundle, asset, typeof(TextAsset))!); break;
                case 1: held.Add(AssetManager.LoadAsync(bundle, asset, typeof(TextAsset))!); break;
                case 2: held.Add((random.Next(2) == 0 ? AssetManager.LoadAll(bundle) : AssetManager.LoadAllASync(bundle))!); break;
                case 3 when held.Count > 0: AssetManager.Unload(Pick(held, true), random.Next(2) == 0); break;
                case 4 when held.Count > 0:
                    var node = new SceneNode(_world.Engine, "holder" + op);
                    nodes.Add(node);
                    // The reference moves from held to the node, and comes back when the node is
                    // destroyed.
                    AssetManager.BindAssetToGO(node, Pick(held, true));
                    break;
                case 5 when nodes.Count > 0: EngineObject.Destroy(Pick(nodes, true)); break;
                case 6: heldBundles.Add(AssetManager.LoadAssetBundle(bundle + ".ab", random.Next(2) == 0)!); break;
                case 7 when heldBundles.Count > 0: AssetManager.UnloadAssetBundle(Pick(heldBundles, true)); break;
                default:
                    // About one frame in twenty lasts up to 90 seconds and can pass the 60 second
                    // expiry; the rest stay below 0.1, so loads overlap.
                    _world.Frame(random.Next(20) == 0 ? random.NextDouble() * 90 : random.NextDouble() * 0.1);
                    Remember();
                    break;
            }
        }

        // Makes sure the final checks have something to clean up.
        Assert.NotEmpty(AssetManager.GetAllAssetLoadJob());
        foreach (var job in held) AssetManager.Unload(job, false);
        foreach (var bundleJob in heldBundles) AssetManager.UnloadAssetBundle(bundleJob);
        foreach (var node in nodes) EngineObject.Destroy(node);
        _world.Frame(0); // nodes are destroyed at the end of a frame
        // Loads still running are allowed to finish first, so that Remember also sees their
        // assets.
        _world.RunUntil(() => AssetManager.GetAllAssetLoadJob().TrueForAll(j => j.IsDone)
            && AssetManager.GetAllAssetBundleLoadJob().TrueForAll(j => j.IsDone));
        Remember();
        _world.Frame(2); // the binding check gives back the jobs of destroyed nodes
        _world.Frame(61); // every job has expired
        _world.Frame(1);

        Assert.Empty(AssetManager.GetAllAssetLoadJob());
        Assert.Empty(AssetManager.GetAllAssetBundleLoadJob());
        Assert.Equal(0, AssetManager.GetAtlasMemory());
        // Open bundles are listed for the whole process, so the check is limited to this test's
        // names.
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => Bundles.Contains(b.Name.Replace(".ab", "")));
        // Six bundles with two texts each make at least 12 assets; fewer would mean the run
        // skipped some.
        Assert.True(seen.Count >= 12, $"only {seen.Count} assets were ever loaded");
        Assert.All(seen, asset => Assert.True(asset.IsDestroyed, asset.Name));
    }
}
