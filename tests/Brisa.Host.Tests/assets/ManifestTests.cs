/*
 * Builds small bundles with the real bundler, starts the static AssetManager on the result and
 * checks what it learned from the manifest. A test first adds source files to its AssetWorld and
 * builds, then may delete or replace a bundle file, and only then calls Initialize, which returns
 * an empty text on success. Frames are stepped by hand, because releasing jobs is work done in a
 * frame. A few tests skip the files and hand JSON straight to AssetBundleExtList.Parse.
 */
using Brisa.Bundling;
using Brisa.Engine.Assets;
using Brisa.Engine.Logging;
using Brisa.Host.Assets;

namespace Brisa.Host.Tests.Assets;

/// <summary>The manifest as the bundler writes it and the manager reads it: atlas memory, sprite map, dependencies.</summary>
[Collection(AssetCollection.Name)]
public sealed class ManifestTests : IDisposable
{
    private static readonly Type Text = typeof(TextAsset);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// world and Dispose ends it.
    /// </summary>
    private readonly AssetWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>An atlas bundle "atlas.ab" of one width × height image, and "plain.ab" that depends on it.</summary>
    private void BuildAtlas(uint width, uint height) => _world
        .Bytes("src/atlas/big.png", AssetWorld.PngHeader(width, height))
        .File("src/plain/plain.txt", "plain")
        .Build("""
            { "name": "atlas.ab", "sources": [ { "from": "src/atlas", "to": "sprites" } ], "atlas": true },
            { "name": "plain.ab", "sources": [ { "from": "src/plain", "to": "plain" } ], "dependencies": ["atlas.ab"],
              "assetDepsAtlas": { "plain": ["atlas"] }, "extInfo": "free text" }
            """);

    /// <summary>
    /// The bytes are width times height times four: 10240 × 8960 × 4 = 367001600. One row fewer
    /// takes off 10240 × 4 = 40960 bytes and falls just below the limit.
    /// </summary>
    [Theory]
    [InlineData(10240u, 8960u, 367001600, true)] // exactly 350 MiB
    [InlineData(10240u, 8959u, 366960640, false)]
    public void Atlas_memory_is_measured_by_the_bundler_and_the_limit_is_inclusive(uint width, uint height, int bytes, bool over)
    {
        BuildAtlas(width, height);
        Assert.Equal("", _world.Initialize());
        Assert.Equal(bytes, AssetManager.GetAssetBundleExtInfo("atlas.ab")!.atlasMemory);

        // Only "plain" is asked for. The atlas comes in as its dependency, which is why the total
        // equals the memory of the atlas bundle.
        var plain = AssetManager.Load("plain", Text)!;
        Assert.Equal(bytes, AssetManager.GetAtlasMemory());
        Assert.Equal(over, AssetManager.IsAtlasMemoryOverstep());

        // An unreferenced job that has not expired goes at once only over the limit.
        var other = AssetManager.Load("plain", "plain", Text)!;
        Assert.Same(plain, other);
        // Both Load calls returned the same job, so it holds two references and needs two releases
        // before it counts as unreferenced.
        AssetManager.Unload(plain, false);
        AssetManager.Unload(plain, false);
        _world.Frame();
        // At 350 MiB the job is gone after one frame and the total drops to 0; one row below that,
        // job and memory both stay.
        Assert.Equal(over, !AssetManager.GetAllAssetLoadJob().Contains(plain));
        Assert.Equal(over ? 0 : bytes, AssetManager.GetAtlasMemory());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_atlas_load_gives_its_memory_back(bool isAsync)
    {
        BuildAtlas(100, 100);
        Assert.Equal("", _world.Initialize());
        // Deleted after Initialize, so the manifest still lists the bundle and its memory while
        // the load itself must fail.
        File.Delete(_world.BundleFile("atlas.ab"));
        var job = AssetManager.LoadAssetBundle("atlas.ab", isAsync)!;
        _world.RunUntil(() => job.IsDone);
        Assert.NotEqual("", job.Error);
        // A load that kept its charge would leave 100 × 100 × 4 = 40000 here.
        Assert.Equal(0, AssetManager.GetAtlasMemory());
    }

    [Fact]
    public void Manifest_carries_dependencies_atlas_needs_and_free_text()
    {
        BuildAtlas(4, 4);
        Assert.Equal("", _world.Initialize());
        var plain = AssetManager.GetAssetBundleExtInfo("plain.ab")!;
        Assert.Equal(["atlas.ab"], plain.assetBundleDependencies);
        Assert.Equal("free text", plain.extInfo);
        Assert.False(plain.isAtlas);
        Assert.Equal(["atlas"], AssetManager.GetAssetDepsAtlas("plain", "plain")!);
        // An asset for which the manifest lists no atlas needs gives null, not an empty list.
        Assert.Null(AssetManager.GetAssetDepsAtlas("plain", "other"));
        Assert.Equal("atlas.ab", AssetManager.GetABNameBySpritePath("sprites/big.png"));
        // The file is in a bundle that is not marked as an atlas, so it gets no entry in the
        // sprite map.
        Assert.Null(AssetManager.GetABNameBySpritePath("plain/plain.txt"));
        // Dependencies come from the manifest: loading plain loads the atlas too.
        AssetManager.Load("plain", Text);
        Assert.NotNull(AssetWorld.BundleJob("atlas.ab")!.assetBundle);
    }

    [Fact]
    public void A_sprite_path_in_two_atlases_keeps_the_later_bundle_and_warns_once()
    {
        // Both bundles map the same source folder to "sprites", so the two hold one identical
        // path. The file is a text, which shows that the "atlas" mark decides what enters the
        // sprite map, not the kind of file.
        _world.File("src/shared/icon.txt", "icon").Build("""
            { "name": "first.ab", "sources": [ { "from": "src/shared", "to": "sprites" } ], "atlas": true },
            { "name": "second.ab", "sources": [ { "from": "src/shared", "to": "sprites" } ], "atlas": true }
            """);
        Assert.Equal("", _world.Initialize());
        Assert.Equal("second.ab", AssetManager.GetABNameBySpritePath("sprites/icon.txt"));
        Assert.Equal(1, _world.Count(LogLevel.Warning, "[spriteABMap] exist, asset:sprites/icon.txt, ab1:second.ab, ab2:first.ab"));
    }

    [Fact]
    public void A_manifest_listing_a_bundle_twice_reports_an_error_instead_of_hanging()
    {
        // A hand-written manifest, packed by the bundler as an ordinary bundle and put in the manifest's place.
        _world.File("src/manifest/assetbundleextlist.json", """
            { "assetBundleList": [ { "assetBundleName": "x.ab" }, { "assetBundleName": "x.ab" } ], "spriteABMap": [] }
            """).Build("""{ "name": "handmade.ab", "sources": [ { "from": "src/manifest", "to": "" } ] }""");
        // The build has just written a real manifest, so the move must come after it and before
        // Initialize, and it must overwrite.
        File.Move(_world.BundleFile("handmade.ab"), _world.BundleFile(ManifestWriter.BundleName), overwrite: true);
        Assert.Equal("manifest load faild.", _world.Initialize());
        Assert.Equal(1, _world.Count(LogLevel.Error, "lists bundle 'x.ab' twice"));
        // One frame lets the failed start-up let go of its own jobs; none may be left behind.
        _world.Frame();
        Assert.Empty(AssetManager.GetAllAssetLoadJob());
        Assert.Empty(AssetManager.GetAllAssetBundleLoadJob());
    }

    /// <summary>
    /// Each pair is a manifest text and a fragment of the message that must name the missing part.
    /// A null inside a list is refused here even where a null or absent list would be accepted.
    /// </summary>
    public static TheoryData<string, string> ManifestsWithMissingMembers => new()
    {
        { "null", "the manifest document is null" },
        { """{"assetBundleList":null,"spriteABMap":[]}""", "a null list or entry" },
        { """{"assetBundleList":[{"assetBundleName":""}],"spriteABMap":[]}""", "no assetBundleName" },
        { """{"assetBundleList":[{"assetBundleName":"a.ab","assetBundleDependencies":[null]}],"spriteABMap":[]}""", "null dependency or asset entry" },
        { """{"assetBundleList":[{"assetBundleName":"a.ab","assetExtInfoList":[{"assetName":null}]}],"spriteABMap":[]}""", "an asset without assetName" },
        { """{"assetBundleList":[{"assetBundleName":"a.ab","assetExtInfoList":[{"assetName":"x","assetDepsAtlas":[null]}]}],"spriteABMap":[]}""", "asset 'x' of manifest entry 'a.ab' has a null atlas" },
        // A pair without its path would throw once the asset manager keyed its sprite map by it.
        { """{"assetBundleList":[],"spriteABMap":[{"assetPath":null,"assetBundleName":"a.ab"}]}""", "lacks its assetPath or assetBundleName" },
        { """{"assetBundleList":[],"spriteABMap":[{"assetPath":"a.png","assetBundleName":null}]}""", "lacks its assetPath or assetBundleName (path a.png)" },
    };

    [Theory]
    [MemberData(nameof(ManifestsWithMissingMembers))]
    public void A_manifest_with_a_missing_member_is_refused_with_what_is_missing(string json, string expected)
    {
        Assert.Contains(expected, Assert.Throws<System.Text.Json.JsonException>(() => AssetBundleExtList.Parse(json)).Message);
    }

    [Fact]
    public void Missing_optional_members_of_a_manifest_read_as_empty()
    {
        // Covers both ways of being missing: extInfo and assetBundleDependencies are absent, while
        // assetDepsAtlas is present but null. All three read as empty, so readers need no null
        // checks.
        var list = AssetBundleExtList.Parse("""{"assetBundleList":[{"assetBundleName":"a.ab","assetExtInfoList":[{"assetName":"x","assetDepsAtlas":null}]}],"spriteABMap":[]}""");
        var info = Assert.Single(list.assetBundleList);
        Assert.Equal(("", 0, 0), (info.extInfo, info.assetBundleDependencies.Length, info.assetExtInfoList[0].assetDepsAtlas.Length));
    }

    [Fact]
    public void A_missing_manifest_reports_the_fixed_text()
    {
        BuildAtlas(4, 4);
        File.Delete(_world.BundleFile(ManifestWriter.BundleName));
        // The same text is reported as for a manifest that lists a bundle twice; only the log
        // tells the two apart.
        Assert.Equal("manifest load faild.", _world.Initialize());
    }

    [Fact]
    public void With_bundles_off_start_up_succeeds_at_once_and_loads_fail_with_an_error()
    {
        AssetBundleConfig.useAssetBundle = false;
        // The start value separates a callback that received null, which means success, from one
        // that never ran. No frame is stepped, so the callback has to run inside Initialize.
        string? reported = "not called";
        AssetManager.Initialize(e => reported = e);
        Assert.Null(reported);
        var job = AssetManager.Load("anything", Text)!;
        Assert.True(job.IsDone);
        Assert.Equal("anything load asset failed. Asset bundles are off, so nothing is loaded.", job.Error);
    }

    [Fact]
    public void A_dependency_cycle_loads_and_is_collected_once_released()
    {
        // a.ab and b.ab need each other, so a loader that waited for each dependency to finish
        // first would never end. c.ab belongs to neither and must stay unloaded, hence the count
        // of 2 below.
        _world.File("src/a/a.txt", "a").File("src/b/b.txt", "b").File("src/c/c.txt", "c").Build("""
            { "name": "a.ab", "sources": [ { "from": "src/a", "to": "a" } ], "dependencies": ["b.ab"] },
            { "name": "b.ab", "sources": [ { "from": "src/b", "to": "b" } ], "dependencies": ["a.ab"] },
            { "name": "c.ab", "sources": [ { "from": "src/c", "to": "c" } ] }
            """);
        Assert.Equal("", _world.Initialize());
        var job = AssetManager.LoadAsync("a", Text)!;
        _world.Finish(job);
        Assert.Equal("a", Assert.IsType<TextAsset>(job.Asset).Text);
        Assert.Equal(2, AssetManager.GetAllAssetBundleLoadJob().Count);

        // Passing true lets the job go in the next frame, whereas the atlas test passes false and
        // sees it kept below the limit. The two bundles refer to each other, so counting
        // references alone would never bring either to zero.
        AssetManager.Unload(job, true);
        _world.Frame();
        Assert.Empty(AssetManager.GetAllAssetBundleLoadJob());
        // Asks the engine's own list as well, since dropping the jobs would not prove that the
        // bundles were unloaded.
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name is "a.ab" or "b.ab");
    }

    [Theory]
    [InlineData("""{ "name": "x.ab", "sources": [ { "from": "src/a" } ], "assetDepsAtlas": { "nothere": ["atlas"] } }""", "assetDepsAtlas names 'nothere'")]
    [InlineData("""{ "name": "assetbundleextlist.ab", "sources": [ { "from": "src/a" } ] }""", "reserved for the dependency manifest")]
    public void The_bundler_refuses_manifests_it_cannot_write_truly(string bundle, string expected)
    {
        // One source file is enough for both cases: the first names an asset the bundle does not
        // contain, the second takes the manifest's own bundle name. Either must stop the build.
        _world.File("src/a/a.txt", "a");
        var error = Assert.Throws<BundlerException>(() => _world.Build(bundle));
        Assert.Contains(expected, error.Message);
    }
}
