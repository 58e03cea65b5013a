/*
 * Exercises opening, reading and unloading asset bundles that the real bundler has just built.
 * Each test writes its inputs through ContentFolder, builds them, opens the result from a file or
 * from memory, either directly or through a request it waits on, and then checks names, contents
 * and object lifetime. Open bundles are shared by the whole process and one name can be open only
 * once, so the tests take fresh bundle names and unload what they open, usually in a finally
 * block. The content folder is a using local, so it is deleted only after that unload.
 */
using Brisa.Engine.Assets;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests.Assets;

public sealed class BundleLoadTests : IDisposable
{
    // The bundles these tests open and the errors they log belong to an engine of their own.
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The index order expected for ContentFolder.Sample, which is not alphabetical: the two files
    /// of the "game" source come before those of the "assets" source, as in the description, and
    /// mainnew precedes common.
    /// </summary>
    private static readonly string[] SampleNames =
    [
        "assets/lua/mainnew.lua.bytes",
        "assets/lua/common/util.lua.bytes",
        "assets/config/devicesafeareaconfig.asset",
        "assets/ui/ui#common.txt",
    ];

    /// <summary>
    /// With the prefix written the archive starts at byte 8, without it at byte 0, so the offset
    /// given to the loader has to match how the bundle was built.
    /// </summary>
    [Theory]
    [InlineData(true, 8ul)]
    [InlineData(false, 0ul)]
    public void Opens_at_the_prefix_offset_and_finds_assets_by_path_and_short_name(bool prefix, ulong offset)
    {
        var name = ContentFolder.UniqueBundleName("sample");
        using var content = ContentFolder.Sample(name);
        content.Builder(prefix: prefix).Build();

        var bundle = AssetBundle.LoadFromFile(Path.Combine(content.Output, name), 0, offset);
        Assert.NotNull(bundle);
        try
        {
            Assert.Equal(name, bundle.Name);
            Assert.Equal(SampleNames, bundle.GetAllAssetNames());
            Assert.Equal("return { answer = 42 }", bundle.LoadAsset<TextAsset>("assets/lua/common/util.lua.bytes")!.Text);
            // Full paths are matched without regard to case, although the index stores them in
            // lower case.
            Assert.Equal("-- entry", bundle.LoadAsset<TextAsset>("Assets/Lua/MainNew.lua.bytes")!.Text);
            // A short name is the file name without its folder and last extension, so this finds
            // "assets/config/devicesafeareaconfig.asset", and "util.lua" below stands for
            // "util.lua.bytes".
            Assert.Equal("{\"iPhone\":[]}", bundle.LoadAsset<TextAsset>("DeviceSafeareaConfig")!.Text);
            var ui = bundle.LoadAsset<TextAsset>("UI#Common");
            Assert.Equal("common ui", ui!.Text);
            Assert.Equal("ui#common", ui.Name);
            // Loading again returns the instance already loaded, even with other casing and
            // through the untyped overload.
            Assert.Same(ui, bundle.LoadAsset("ui#common"));
            Assert.True(bundle.Contains("util.lua"));
            Assert.False(bundle.Contains("skip"));
            Assert.Null(bundle.LoadAsset("missing"));
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void Load_all_keeps_index_order_and_filters_by_type()
    {
        // The GUID keeps this registration from meeting another type of the same name. The factory
        // receives the asset's name and bytes and keeps only the byte count.
        var typeName = "Blob" + Guid.NewGuid().ToString("N");
        AssetTypes.Register(new AssetType(typeName, typeof(Blob), (n, b) => new Blob { Name = n, Length = b.Length }));
        var name = ContentFolder.UniqueBundleName("mixed");
        using var content = new ContentFolder()
            .WithFile("t/b.txt", "bee").WithFile("t/a.txt", "ay").WithFile("d/x.bin", "12345")
            .WithDescription($$"""
                { "bundles": [ { "name": "{{name}}", "sources": [
                    { "from": "t" }, { "from": "d", "type": "{{typeName}}" } ] } ] }
                """);
        content.Builder().Build();
        var bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(content.Output, name)), 0, BundleFormat.PrefixLength)!;
        try
        {
            // Source "t" is listed first and gives a, b although b.txt was written first; source
            // "d" then adds x.
            Assert.Equal(["a", "b", "x"], bundle.LoadAllAssets().Select(a => a.Name));
            Assert.Equal(["ay", "bee"], bundle.LoadAllAssets(typeof(TextAsset)).Cast<TextAsset>().Select(t => t.Text));
            Assert.Equal(5, Assert.IsType<Blob>(Assert.Single(bundle.LoadAllAssets(typeof(Blob)))).Length);
            // Asking for the wrong type gives null even though "x" exists, while the raw bytes can
            // be read whatever the type.
            Assert.Null(bundle.LoadAsset("x", typeof(TextAsset)));
            Assert.Equal("12345"u8.ToArray(), bundle.LoadAssetBytes("x"));
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    [Fact]
    public void Async_open_and_loads_report_progress_until_done()
    {
        var name = ContentFolder.UniqueBundleName("async");
        using var content = ContentFolder.Sample(name);
        content.Builder().Build();

        var open = AssetBundle.LoadFromFileAsync(Path.Combine(content.Output, name), 0, BundleFormat.PrefixLength);
        // This first reading races with the opening, so any value from 0 to 1 is accepted; only
        // the reading taken after the wait must be exactly 1.
        var progress = new List<float> { open.Progress };
        Assert.True(open.Wait(TimeSpan.FromSeconds(30)));
        progress.Add(open.Progress);
        Assert.True(open.IsDone);
        Assert.Null(open.Error);
        Assert.Equal(1f, progress[^1]);
        Assert.InRange(progress[0], 0f, 1f);
        var bundle = open.AssetBundle!;
        try
        {
            var one = bundle.LoadAssetAsync("mainnew.lua");
            // Both loads are started before either is waited on, yet they must end up sharing one
            // instance of mainnew, which is entry 0 of the index.
            var all = bundle.LoadAllAssetsAsync(typeof(TextAsset));
            Assert.True(one.Wait(TimeSpan.FromSeconds(30)) && all.Wait(TimeSpan.FromSeconds(30)));
            Assert.Equal("-- entry", Assert.IsType<TextAsset>(one.Asset).Text);
            Assert.Equal(SampleNames.Length, all.AllAssets.Length);
            Assert.Same(one.Asset, all.AllAssets[0]);
            Assert.Equal(1f, all.Progress);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void The_index_carries_dependencies_atlas_flag_and_scene_paths()
    {
        var (baseName, mapName) = (ContentFolder.UniqueBundleName("base"), ContentFolder.UniqueBundleName("map"));
        using var content = new ContentFolder()
            .WithFile("levels/town/Lobby.map", """{"kind":"scene","roots":[]}""").WithFile("levels/town/notes.txt", "n").WithFile("base/a.txt", "a")
            .WithDescription($$"""
                { "bundles": [
                    { "name": "{{baseName}}", "sources": [ { "from": "base" } ] },
                    { "name": "{{mapName}}", "dependencies": ["{{baseName}}"], "atlas": true, "sources": [
                        { "from": "levels", "include": ["**/*.map"], "type": "Scene" }, { "from": "levels", "include": ["**/*.txt"] } ] } ] }
                """);
        content.Builder().Build();
        var request = AssetBundle.LoadFromMemoryAsync(File.ReadAllBytes(Path.Combine(content.Output, mapName)), 0, BundleFormat.PrefixLength);
        Assert.True(request.Wait(TimeSpan.FromSeconds(30)));
        var map = request.AssetBundle!;
        try
        {
            // The dependency is only recorded by name: the base bundle is built but not opened
            // here, and the map bundle opens all the same.
            Assert.Equal([baseName], map.Dependencies);
            Assert.True(map.IsAtlas);
            // Scene paths are the entries typed "Scene", so notes.txt is missing here but present
            // in the full list. "Lobby.map" is stored in lower case.
            Assert.Equal(["levels/town/lobby.map"], map.GetAllScenePaths());
            Assert.Equal(["levels/town/lobby.map", "levels/town/notes.txt"], map.GetAllAssetNames());
        }
        finally
        {
            map.Unload(false);
        }
    }

    [Fact]
    public void A_bundle_open_twice_is_refused_until_unloaded_and_unload_can_keep_assets()
    {
        var name = ContentFolder.UniqueBundleName("twice");
        using var content = ContentFolder.Sample(name);
        content.Builder().Build();
        var path = Path.Combine(content.Output, name);

        var first = AssetBundle.LoadFromFile(path, 0, 8)!;
        Assert.Contains(first, AssetBundle.GetAllLoadedAssetBundles());
        // OpenFile throws on refusal, whereas LoadFromFile and LoadFromMemory return null and the
        // async request carries the message in Error.
        var error = Assert.Throws<BundleException>(() => AssetBundle.OpenFile(path, 8, _ => { }));
        Assert.Contains("already open", error.Message);
        // Bytes in memory have no path, so the clash has to be recognised from the bundle itself
        // and not from where it was opened.
        Assert.Null(AssetBundle.LoadFromMemory(File.ReadAllBytes(path), 0, 8));
        var failedAsync = AssetBundle.LoadFromFileAsync(path, 0, 8);
        Assert.True(failedAsync.Wait(TimeSpan.FromSeconds(30)));
        Assert.Null(failedAsync.AssetBundle);
        Assert.Contains("already open", failedAsync.Error);

        var kept = first.LoadAsset<TextAsset>("util.lua")!;
        // Unload(false) closes the bundle but leaves loaded assets usable; further loads from the
        // closed bundle give null.
        first.Unload(false);
        Assert.False(EngineObject.IsGone(kept));
        Assert.Equal("return { answer = 42 }", kept.Text);
        Assert.Null(first.LoadAsset("util.lua"));
        Assert.DoesNotContain(first, AssetBundle.GetAllLoadedAssetBundles());

        // Unloading frees the name, so the same file opens again and produces a new object.
        // Unload(true) then destroys that object but not the one kept from the first opening.
        var second = AssetBundle.LoadFromFile(path, 0, 8)!;
        var destroyed = second.LoadAsset<TextAsset>("util.lua")!;
        Assert.NotSame(kept, destroyed);
        second.Unload(true);
        Assert.True(EngineObject.IsGone(destroyed));
        Assert.False(EngineObject.IsGone(kept));
    }

    /// <summary>
    /// An asset type other than TextAsset, so that the type filters have something to tell apart.
    /// </summary>
    private sealed class Blob : Asset
    {
        public int Length { get; init; }
    }
}
