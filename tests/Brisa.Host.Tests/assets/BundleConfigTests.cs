/*
 * Checks how a bundle name becomes a path on disk, at which offset a bundle is opened, and when
 * the resource overlay stays alive. Tests that need folders or frames create a HostWorld, put
 * files under its engine's paths and then call the static configuration classes, whose answers are
 * compared with those same paths. The encryption flag is static, so it is state that the tests of
 * the collection share.
 */
using Brisa.Host.Launch;
using Brisa.Host.Tests.Launch;

namespace Brisa.Host.Tests.Assets;

[Collection(HostStateCollection.Name)]
public class BundleConfigTests
{
    private static readonly char Sep = Path.DirectorySeparatorChar;

    /// <summary>
    /// Creates the parent folder first, since File.WriteAllText fails when the folder is missing
    /// and names such as "ui/login.ab" carry a folder of their own.
    /// </summary>
    private static void Touch(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "x");
    }

    [Theory]
    // name, where copies exist (p = packaged, d = downloaded in AssetBundles, r = writable root), expected folder
    [InlineData("ui/login.ab", "pd", "d")]
    [InlineData("ui/login.ab", "p", "p")]
    [InlineData("ui/login.ab", "", "p")]
    [InlineData("batches/x.ab", "d", "p")]     // batch families are not looked for in AssetBundles
    [InlineData("batches/x.ab", "r", "r")]
    [InlineData("galgamebatches/y.ab", "pr", "r")]
    public void GetPath_prefers_the_downloaded_copy(string name, string present, string expected)
    {
        using var world = new HostWorld();
        var paths = world.Engine.Paths;
        var folders = new Dictionary<char, string>
        {
            ['p'] = paths.StreamingAssetsPath,
            ['d'] = paths.PersistentDataPath + Sep + "AssetBundles",
            ['r'] = paths.PersistentDataPath,
        };
        // Each letter is a key into the map, so "pd" writes two copies and an empty string writes
        // none; the packaged path is then expected although no file exists there.
        foreach (var f in present) Touch(folders[f] + Sep + name);

        Assert.Equal(folders[expected[0]] + Sep + name, AssetBundleConfig.GetPath(name));
        Assert.Equal(AssetBundleConfig.GetPath(name), BrisaAssetBundleConfig.GetPath(name));
    }

    [Fact]
    public void A_leading_slash_doubles_the_separator()
    {
        using var world = new HostWorld();
        // The name is appended unchanged after the separator, so where the separator is a slash
        // the path ends in "//lua.ab".
        Assert.Equal(world.Engine.Paths.StreamingAssetsPath + Sep + "/lua.ab", AssetBundleConfig.GetPath("/lua.ab"));
    }

    /// <summary>
    /// The last case climbs with backslashes, so both kinds of slash have to count as separators,
    /// whichever one the platform itself uses.
    /// </summary>
    [Theory]
    [InlineData("../secret.ab")]
    [InlineData("ui/../../secret.ab")]
    [InlineData("batches/..\\..\\secret.ab")]
    public void Names_that_climb_out_of_the_bundle_folders_are_refused(string name)
    {
        using var world = new HostWorld();
        var e = Assert.Throws<ArgumentException>(() => AssetBundleConfig.GetPath(name));
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void normalPatchDir_follows_the_cache_folder_setting()
    {
        using var world = new HostWorld();
        Assert.Equal(world.Engine.Paths.PersistentDataPath + Sep + "AssetBundles", AssetBundleConfig.normalPatchDir);
        Assert.Equal(AssetBundleConfig.normalPatchDir, BrisaAssetBundleConfig.normalPatchDir);
    }

    [Theory]
    [InlineData(true, 8ul)]
    [InlineData(false, 0ul)]
    public void Bundles_open_at_the_prefix_unless_encryption_is_off(bool encrypted, ulong offset)
    {
        AssetBundleEncrypt.isABEncrypt = encrypted;
        // The flag is static, so the finally block resets it even when the assertion fails.
        try { Assert.Equal(offset, AssetBundleEncrypt.getOffset()); }
        finally { HostState.Reset(); }
    }

    [Fact]
    public void A_bundle_built_without_prefix_opens_with_encryption_off()
    {
        using var world = new HostWorld();
        var output = world.Engine.Paths.StreamingAssetsPath;
        new Brisa.Bundling.BundleBuilder(world.Content, output) { WritePrefix = false }.Build();
        // The flag has to match how the bundle was built: left on, getOffset() returns 8 and this
        // file, which has no prefix, would be opened eight bytes too far in.
        AssetBundleEncrypt.isABEncrypt = false;

        var bundle = Brisa.Engine.Assets.AssetBundle.LoadFromFile(AssetBundleConfig.GetPath("lua.ab"), 0, AssetBundleEncrypt.getOffset());

        Assert.NotNull(bundle);
        Assert.Contains("assets/lua/mainnew.lua.bytes", bundle!.GetAllAssetNames());
        bundle.Unload(true);
    }

    [Fact]
    public void The_overlay_removes_itself_without_the_marker_file()
    {
        using var world = new HostWorld();
        var node = new Brisa.Engine.Scene.SceneNode(world.Engine, "gc");
        var overlay = node.AddComponent<ResourceGCMgr>();
        world.Step(frames: 2);
        Assert.True(node.IsDestroyed);
        Assert.False(overlay.active);
    }

    [Fact]
    public void With_the_marker_file_the_overlay_draws_its_buttons()
    {
        using var world = new HostWorld();
        // The file is written empty, so its presence alone keeps the overlay, not its contents.
        File.WriteAllText(Path.Combine(world.Engine.Paths.PersistentDataPath, ResourceGCMgr.MarkerFile), "");
        var overlay = new Brisa.Engine.Scene.SceneNode(world.Engine, "gc").AddComponent<ResourceGCMgr>();
        world.Step(frames: 2);

        Assert.True(overlay.active);
        Assert.Equal(["Lua Leak Check", "BRISA Lua Leak Check", "Assets GC", "Lua GC", "BRISA Lua GC"],
            world.Engine.Gui.Buttons.Select(b => b.Label));
    }
}
