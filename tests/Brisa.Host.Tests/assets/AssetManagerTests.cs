/*
 * Checks the asset manager's promises on real bundles: job sharing, reference counts, expiry,
 * dependencies, queueing, node bindings and error texts. Loads return jobs that hold a count,
 * unloads give it back, and the manager acts on the change when the engine steps a frame. The
 * tests therefore move time by hand through AssetWorld, where Frame(59) is one frame of 59
 * seconds. Finish and RunUntil step frames of zero length, so waiting for a worker thread does not
 * use up an expiry.
 */
using Brisa.Engine.Assets;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Assets;
using Brisa.Host.Launch;

namespace Brisa.Host.Tests.Assets;

[Collection(AssetCollection.Name)]
public sealed class AssetManagerTests : IDisposable
{
    private static readonly Type Text = typeof(TextAsset);
    /// <summary>
    /// The shared tail of the message. Asset jobs put their own name in front of it, bundle jobs
    /// put the file path.
    /// </summary>
    private const string BundleFailed = " load assetBundle failed. File not exist or the path is invalid.";
    private readonly AssetWorld _world = AssetWorld.Sample();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with a fresh world whose
    /// manifest has loaded without an error.
    /// </summary>
    public AssetManagerTests() => Assert.Equal("", _world.Initialize());

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_asset_twice_is_one_job_and_one_unload_keeps_it(bool isAsync)
    {
        // Leaving out the asset name means the last part of the path, so "ui/login" and "ui/login"
        // with "login" must meet in one job.
        var first = isAsync ? AssetManager.LoadAsync("ui/login", Text)! : AssetManager.Load("ui/login", Text)!;
        var second = isAsync ? AssetManager.LoadAsync("ui/login", "login", Text)! : AssetManager.Load("ui/login", "login", Text)!;
        Assert.Same(first, second);
        Assert.Equal(2, first.Referenced);
        _world.Finish(first);
        Assert.Equal("login screen", Assert.IsType<TextAsset>(first.Asset).Text);

        // Two loads and one unload leave a count of 1, so even 120 seconds, twice the expiry, must
        // not collect the job.
        AssetManager.Unload("ui/login");
        _world.Frame(120);
        Assert.Contains(first, AssetManager.GetAllAssetLoadJob());
        Assert.False(EngineObject.IsGone(first.Asset));
    }

    [Fact]
    public void A_synchronous_load_from_a_queued_bundle_fails_at_once_and_a_later_one_retries()
    {
        // No frame has run yet, so the bundle is still queued when the synchronous load asks it
        // for a different asset.
        var queued = AssetManager.LoadAsync("ui/login", Text)!;
        var sync = AssetManager.Load("ui/login", "title", Text)!;
        Assert.Equal("ui/login load asset failed. title (Brisa.Engine.Assets.TextAsset) not exist in the assetbundle.", sync.Error);
        Assert.True(sync.IsDone);

        _world.Finish(queued);
        var retry = AssetManager.Load("ui/login", "title", Text)!;
        // A failed job must not be handed out again, or the asset could not be loaded once its
        // bundle is open.
        Assert.NotSame(sync, retry);
        Assert.Equal("", retry.Error);
        Assert.Equal("title", Assert.IsType<TextAsset>(retry.Asset).Text);
    }

    [Fact]
    public void A_synchronous_load_of_an_asynchronous_job_gets_that_job()
    {
        var queued = AssetManager.LoadAsync("ui/shop", Text)!;
        // The same asset matches the queued job, which comes back unfinished. A caller of the
        // synchronous form therefore has to check IsDone.
        Assert.Same(queued, AssetManager.Load("ui/shop", Text));
        Assert.False(queued.IsDone);
    }

    [Fact]
    public void After_the_last_unload_an_asset_stays_for_sixty_seconds_then_goes_with_its_bundle_in_one_frame()
    {
        // The asset and bundle are picked up now because the manager's lists no longer lead to
        // them after the sweep.
        var job = AssetManager.LoadAsync("ui/shop", Text)!;
        _world.Finish(job);
        var asset = job.Asset!;
        var bundle = AssetWorld.BundleJob("ui/shop.ab")!;
        AssetManager.Unload(job, false);

        _world.Frame(59);
        // The reload lifts the count from 0 to 1 and the unload drops it again, which restarts the
        // wait. The asset is thus still alive 118 seconds after its first release.
        Assert.Same(job, AssetManager.LoadAsync("ui/shop", Text)); // reused within the expiry
        AssetManager.Unload(job, false);
        _world.Frame(59);
        Assert.False(asset.IsDestroyed);

        // 59 + 2 = 61 seconds since the last release passes the limit of 60. Asset, job and bundle
        // must all go in this one frame.
        _world.Frame(2);
        Assert.DoesNotContain(job, AssetManager.GetAllAssetLoadJob());
        Assert.Equal(LoadState.Unload, job.loadState);
        Assert.DoesNotContain(bundle, AssetManager.GetAllAssetBundleLoadJob());
        Assert.True(asset.IsDestroyed);
    }

    [Fact]
    public void An_expired_asset_leaves_its_bundle_while_another_job_reaches_it()
    {
        var login = AssetManager.Load("ui/login", Text)!;
        var title = AssetManager.Load("ui/login", "title", Text)!;
        // Both jobs come from ui/login.ab. After 61 seconds the login job is gone, but the title
        // job still holds its count, and so keeps the bundle and its dependency ui/common.ab open.
        AssetManager.Unload(login, false);
        _world.Frame(61);
        Assert.DoesNotContain(login, AssetManager.GetAllAssetLoadJob());
        Assert.NotNull(AssetWorld.BundleJob("ui/login.ab")!.assetBundle);
        Assert.NotNull(AssetWorld.BundleJob("ui/common.ab")!.assetBundle);
        Assert.False(title.Asset!.IsDestroyed);
    }

    [Fact]
    public void Unload_with_release_immediate_goes_in_the_next_pass()
    {
        var job = AssetManager.Load("ui/shop", Text)!;
        AssetManager.Unload(job, true);
        // Immediate release skips the 60 seconds, not the frame: the job stays listed until the
        // next step.
        Assert.Contains(job, AssetManager.GetAllAssetLoadJob());
        _world.Frame();
        Assert.DoesNotContain(job, AssetManager.GetAllAssetLoadJob());
        Assert.Null(AssetWorld.BundleJob("ui/shop.ab"));
    }

    [Fact]
    public void A_missing_direct_dependency_fails_the_asynchronous_load_with_its_message()
    {
        // Deleted after the manifest was read, so the manager still expects the dependency and
        // finds out when it opens the file.
        File.Delete(_world.BundleFile("ui/common.ab"));
        var job = AssetManager.LoadAsync("ui/login", Text)!;
        _world.Finish(job);
        // The message names the dependency's file rather than the asset's own bundle, which shows
        // what is really missing.
        Assert.Equal(_world.BundleFile("ui/common.ab") + BundleFailed, job.Error);
        Assert.Null(job.Asset);
    }

    [Fact]
    public void An_asynchronous_load_of_an_absent_asset_names_it()
    {
        var job = AssetManager.LoadAsync("ui/shop", "nothere", Text)!;
        _world.Finish(job);
        Assert.Equal("【ui/shop】 load failed. nothere not exist in assetbundle.", job.Error);
        // A load that ends in an error still reaches Loaded, so the state alone does not tell
        // success; Error does.
        Assert.Equal(LoadState.Loaded, job.loadState);
    }

    [Fact]
    public void A_downloaded_bundle_wins_over_the_packaged_one()
    {
        // The writable folder is searched under AssetBundles for loading. The second copy goes in
        // its root, which is where IsABExistInPA looks.
        var patched = Path.Combine(_world.Persistent, "AssetBundles", "ui", "shop.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(patched)!);
        File.Copy(_world.BundleFile("ui/shop.ab"), patched);
        File.Copy(_world.BundleFile("ui/shop.ab"), Path.Combine(_world.Persistent, "rootcopy.ab"));
        AssetManager.Load("ui/shop", Text);
        Assert.Equal(patched, AssetWorld.BundleJob("ui/shop.ab")!.AssetBundleName);
        Assert.True(AssetManager.IsABExistInPA("rootcopy"));
        // The downloaded ui/shop.ab lies below AssetBundles, so this check does not see it
        // although the load above used it.
        Assert.False(AssetManager.IsABExistInPA("ui/shop"));
    }

    [Fact]
    public void A_missing_bundle_fails_every_job_that_loads_from_it()
    {
        File.Delete(_world.BundleFile("ui/shop.ab"));
        var first = AssetManager.LoadAsync("ui/shop", Text)!;
        _world.Finish(first);
        // One failure gives two texts: the asset job starts with "ui/shop", the bundle job with
        // the path it tried.
        Assert.Equal("ui/shop" + BundleFailed, first.Error);
        Assert.Equal(_world.BundleFile("ui/shop.ab") + BundleFailed, AssetWorld.BundleJob("ui/shop.ab")!.Error);
        // The bundle job has failed already when this one polls it.
        var second = AssetManager.LoadAsync("ui/shop", "other", Text)!;
        _world.Finish(second);
        Assert.Equal("ui/shop" + BundleFailed, second.Error);
    }

    [Fact]
    public void A_callback_added_to_a_finished_job_runs_once_in_the_next_pass_and_a_throwing_one_spares_the_rest()
    {
        var job = AssetManager.Load("ui/shop", Text)!;
        var calls = 0;
        // The throwing callback is added first, so the count below can reach 1 only if the manager
        // goes on after the exception.
        job.loadComplete += _ => throw new InvalidOperationException("boom");
        job.loadComplete += j => { Assert.Same(job, j); calls++; };
        // Adding to a finished job must not call back at once; the caller may still be setting up.
        Assert.Equal(0, calls);
        _world.Frame();
        Assert.Equal(1, calls);
        _world.Frame();
        // A callback is used up by its run, so a further frame does not repeat it.
        Assert.Equal(1, calls);
        Assert.Equal(1, _world.Count(LogLevel.Exception, "boom"));
    }

    [Fact]
    public void A_callback_due_after_every_reference_went_clears_the_asset()
    {
        var job = AssetManager.LoadAsync("ui/shop", Text)!;
        AssetLoadJob? seen = null;
        job.loadComplete += j => seen = j;
        // The count falls to 0 while the load is under way. The load still completes and calls
        // back, but with an error and no asset, as nobody holds the job any more.
        AssetManager.Unload(job, false);
        _world.RunUntil(() => seen is not null);
        Assert.Equal("ui/shop load complete.but referenced < 1.Asset has Seted NULL.", job.Error);
        Assert.Null(job.Asset);
    }

    [Fact]
    public void Releasing_more_than_retained_logs_and_stays_at_zero()
    {
        var job = AssetManager.Load("ui/shop", Text)!;
        job.Release(false);
        // The load gave one reference, so this second release has nothing to take. It must log and
        // leave 0, since a negative count would swallow a later load.
        job.Release(false);
        Assert.Equal(0, job.Referenced);
        Assert.Equal(1, _world.Count(LogLevel.Error, "资源回收异常，请检查回收逻辑 -> ui/shop"));
    }

    [Fact]
    public void The_sweep_keeps_a_bundle_a_script_holds_and_drops_it_once_released()
    {
        // Loading a bundle directly gives the caller a count on it, with no asset job involved.
        // Its dependency has to survive with it.
        var held = AssetManager.LoadAssetBundle("ui/login.ab", false)!;
        var dependency = AssetWorld.BundleJob("ui/common.ab")!;
        // A collected asset job makes the frame sweep.
        AssetManager.Unload(AssetManager.Load("ui/shop", Text)!, true);
        _world.Frame();
        Assert.Null(AssetWorld.BundleJob("ui/shop.ab"));
        Assert.Contains(held, AssetManager.GetAllAssetBundleLoadJob());
        Assert.Contains(dependency, AssetManager.GetAllAssetBundleLoadJob());

        // With the script's count gone nothing needs either bundle, and two frames are enough for
        // both to leave.
        AssetManager.UnloadAssetBundle("ui/login.ab");
        _world.Frame();
        _world.Frame();
        Assert.Empty(AssetManager.GetAllAssetBundleLoadJob());
        Assert.Equal(0, AssetManager.GetAtlasMemory());
    }

    [Fact]
    public void An_atlas_named_with_a_hash_loads_from_its_path_bundle()
    {
        // The sample atlas is a text file, so requests must ask for that type. AssetWorld.Dispose
        // puts the process-wide setting back.
        SpriteAtlasRequests.AtlasType = Text;
        EngineObject? delivered = null;
        Assert.True(SpriteAtlasRequests.Request("ui#common", atlas => delivered = atlas));
        _world.RunUntil(() => delivered is not null);
        Assert.Equal("common atlas", Assert.IsType<TextAsset>(delivered).Text);
        // The hash stands for a slash in the bundle path only: asset "ui#common" is read from
        // "ui/common.ab" under its unchanged name.
        var job = Assert.Single(AssetManager.GetAllAssetLoadJob(), j => j.AssetName == "ui#common");
        Assert.Equal("ui/common", job.Name);
        Assert.Equal("ui/common.ab", job.AssetBundleName);
        // The manager releases its own count after delivery, so the atlas job can expire like the
        // others.
        Assert.Equal(0, job.Referenced);
    }

    [Fact]
    public void A_failed_atlas_request_logs_and_gives_its_job_back()
    {
        SpriteAtlasRequests.AtlasType = Text;
        // The name maps to ui/missing.ab, which was not built. The request must end in a log entry
        // without calling back.
        SpriteAtlasRequests.Request("ui#missing", _ => Assert.Fail("nothing to deliver"));
        var job = Assert.Single(AssetManager.GetAllAssetLoadJob(), j => j.AssetName == "ui#missing");
        _world.Finish(job);
        _world.Frame();
        Assert.Equal(1, _world.Count(LogLevel.Error, "ui/missing" + BundleFailed));
        Assert.Equal(0, job.Referenced);
    }

    [Fact]
    public void At_most_three_bundles_load_at_once_and_released_queued_jobs_do_not_block_the_queue()
    {
        // Build writes the whole bundle list anew, so the sample entries are repeated before the
        // three copies.
        _world.File("src/copy/copy.txt", "copy").Build(AssetWorld.SampleBundles + """
            , { "name": "ui/copy0.ab", "sources": [ { "from": "src/copy", "to": "ui/copy0" } ] }
            , { "name": "ui/copy1.ab", "sources": [ { "from": "src/copy", "to": "ui/copy1" } ] }
            , { "name": "ui/copy2.ab", "sources": [ { "from": "src/copy", "to": "ui/copy2" } ] }
            """);
        // Three queued jobs released and swept before they start: they must leave the queue.
        foreach (var name in new[] { "ui/copy0.ab", "ui/copy1.ab", "ui/copy2.ab" })
        {
            AssetManager.LoadAssetBundle(name, true);
            AssetManager.UnloadAssetBundle(name);
        }
        // Collecting this asset job sets off the sweep that removes the three released bundle
        // jobs.
        AssetManager.Unload(AssetManager.Load("ui/shop", Text)!, true);
        _world.Frame();
        Assert.Empty(AssetManager.GetAllAssetBundleLoadJob());

        // ToList makes the loads start here; the lazy query would otherwise not have run when the
        // jobs are counted.
        var jobs = new[] { "ui/login.ab", "ui/shop.ab", "ui/copy0.ab", "ui/copy1.ab" }.Select(n => AssetManager.LoadAssetBundle(n, true)!).ToList();
        var all = AssetManager.GetAllAssetBundleLoadJob();
        Assert.Equal(5, all.Count); // and ui/common.ab, a dependency of ui/login.ab
        Assert.All(all, j => Assert.Equal(LoadState.Init, j.loadState));
        _world.Frame();
        // One frame starts three of the five jobs and leaves two in Init. If the swept copies
        // still took up slots, fewer would start.
        Assert.Equal(3, all.Count(j => j.loadState != LoadState.Init));
        _world.RunUntil(() => all.All(j => j.IsDone));
        Assert.All(jobs, j => Assert.NotNull(j.assetBundle));
    }

    [Fact]
    public void Nodes_hold_bound_jobs_until_they_are_destroyed()
    {
        var node = new SceneNode(_world.Engine, "holder");
        var job = AssetManager.Load("ui/shop", Text)!;
        // Binding hands the caller's reference to the node. The count stays 1, and the caller must
        // not unload the job itself.
        AssetManager.BindAssetToGO(node, job);
        _world.Frame(2);
        Assert.Equal(1, job.Referenced);
        EngineObject.Destroy(node);
        // The first frame removes the node, the second lets the binding check find it gone and
        // release the job.
        _world.Frame(2); // destroyed at the end of this frame
        _world.Frame(2);
        Assert.Equal(0, job.Referenced);

        AssetManager.BindAssetToGO(null!, job);
        Assert.Equal(1, _world.Count(LogLevel.Error, "[AssetManager]需要绑定的sceneNode不能为null."));
    }

    [Fact]
    public void A_missing_job_or_a_destroyed_node_binds_nothing_and_a_bad_binding_spares_the_others()
    {
        var live = new SceneNode(_world.Engine, "live");
        var gone = new SceneNode(_world.Engine, "gone");
        var held = AssetManager.Load("ui/login", Text)!;
        // Destruction takes effect at the end of a frame, so one is run before the node is used as
        // a dead one.
        EngineObject.Destroy(gone);
        _world.Frame();
        AssetManager.BindAssetToGO(live, null!);
        AssetManager.BindAssetToGO(gone, held);
        Assert.Equal(1, _world.Count(LogLevel.Error, "no job to bind to node 'live'"));
        Assert.Equal(1, _world.Count(LogLevel.Error, "[AssetManager]需要绑定的sceneNode不能为null."));
        // Refused bindings leave no entry and do not touch the count, so the caller still owns its
        // reference to held.
        Assert.Empty(HostState.Current.NodeAssetJobs);
        Assert.Equal(1, held.Referenced);

        // A binding the pass cannot release, met before a good one.
        var bad = new SceneNode(_world.Engine, "bad");
        // Written straight into the shared state, because BindAssetToGO refuses a null job.
        HostState.Current.NodeAssetJobs[bad] = null!;
        var holder = new SceneNode(_world.Engine, "holder");
        var job = AssetManager.Load("ui/shop", Text)!;
        var asset = job.Asset!;
        AssetManager.BindAssetToGO(holder, job);
        EngineObject.Destroy(bad);
        EngineObject.Destroy(holder);
        _world.Frame(2); // destroyed at the end of this frame
        _world.Frame(2);
        _world.Frame(2);

        Assert.Equal(0, job.Referenced);
        Assert.Empty(HostState.Current.NodeAssetJobs);
        // One exception over several frames shows that the bad entry was dropped too, not retried
        // on each pass.
        Assert.Equal(1, _world.Count(LogLevel.Exception, nameof(NullReferenceException)));
        _world.Frame(61);
        Assert.DoesNotContain(job, AssetManager.GetAllAssetLoadJob());
        Assert.Null(AssetWorld.BundleJob("ui/shop.ab"));
        Assert.True(asset.IsDestroyed);
        // held was refused by the destroyed node and still has its count of 1, so its bundle
        // outlives the 61 seconds.
        Assert.NotNull(AssetWorld.BundleJob("ui/login.ab"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_names_log_and_give_nothing(string? name)
    {
        Assert.Null(AssetManager.Load(name!, Text));
        Assert.Null(AssetManager.LoadAssetBundle(name!, false));
        // Each call logs its own message once and returns null rather than a failed job.
        Assert.Equal(1, _world.Count(LogLevel.Error, "assetName can not be null."));
        Assert.Equal(1, _world.Count(LogLevel.Error, "assetBundleName can not be null."));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("ui/../../outside")]
    [InlineData("..\\outside")]
    public void Names_that_leave_the_bundle_folders_are_refused(string path)
    {
        // Both bundle folders lie directly under the world's root, so these names would reach this
        // existing file. The refusal therefore cannot come from a missing file.
        File.WriteAllText(Path.Combine(_world.Persistent, "..", "outside.ab"), "x");
        var job = AssetManager.Load(path, Text)!;
        Assert.Contains("is not usable", job.Error);
        // The two forms refuse differently: an asset load returns a job with an error, a bundle
        // load returns null.
        Assert.Null(AssetManager.LoadAssetBundle(path + ".ab", false));
        Assert.Empty(AssetManager.GetAllAssetBundleLoadJob());
        Assert.False(AssetManager.IsABExistInPA(path));
    }

    [Fact]
    public void Load_all_and_manifest_lookups()
    {
        var all = AssetManager.LoadAll("ui/login")!;
        // Sorted before comparing, so the test does not depend on the order in which the bundle
        // yields its assets.
        Assert.Equal(["login screen", "title"], all.Assets!.Cast<TextAsset>().Select(a => a.Text).Order());
        Assert.Equal(["ui/login/login.txt", "ui/login/title.txt"], all.GetAssetNames());
        Assert.Equal(["ui/common.ab"], AssetManager.GetAssetBundleExtInfo("ui/login.ab")!.assetBundleDependencies);
        // The sprite path differs in case from the bundled "ui/common/ui#common.txt" and must
        // still be found.
        Assert.Equal("ui/common.ab", AssetManager.GetABNameBySpritePath("UI/Common/UI#Common.txt"));
        Assert.Null(AssetManager.GetABNameBySpritePath(""));
        Assert.Equal("", AssetManager.GetAssetNameByAbName("ui/login", "login"));
    }
}
