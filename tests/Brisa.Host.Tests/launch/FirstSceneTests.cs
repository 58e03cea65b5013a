using Brisa.Engine.Rendering;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.UI;
using Brisa.Host.Launch;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Tests.Launch;

[Collection(HostStateCollection.Name)]
public class FirstSceneTests
{
    private static void EditScene(HostWorld world, string from, string to)
    {
        var file = Path.Combine(world.Content, HostWorld.FirstScene);
        var text = File.ReadAllText(file);
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
    }

    [Fact]
    public void The_first_scene_is_built_from_its_authored_document()
    {
        using var world = new HostWorld();
        EditScene(world, "\"OrthographicSize\": 5", "\"OrthographicSize\": 7.5, \"Depth\": 3");
        EditScene(world, "{ \"type\": \"EventSystem\" }", "{ \"type\": \"EventSystem\", \"fields\": { \"PixelDragThreshold\": 24 } }");
        world.Boot();

        var scene = world.Engine.Scenes().GetSceneByName(HostBootstrap.SceneName)!;
        Assert.Same(scene, world.Engine.ActiveScene);
        var camera = world.Engine.FindNode("Main Camera")!.GetComponent<Camera>()!;
        Assert.Equal((7.5f, 3f), (camera.OrthographicSize, camera.Depth));
        Assert.Same(camera, Camera.MainOf(world.Engine));
        Assert.Equal(24, EventSystem.CurrentOf(world.Engine)!.PixelDragThreshold);
        Assert.Same(world.Engine.FindNode("LuaMain"), world.Bootstrap.FrameworkEntry);
        Assert.NotNull(world.Bootstrap.FrameworkEntry!.GetComponent<LuaMain>());
        Assert.Same(veskLaunch.Instance, world.Bootstrap.Launcher!.GetComponent<veskLaunch>());
        foreach (var name in new[] { "BRISAFramework", "NativeManager" })
            Assert.Same(scene, world.Engine.FindNode(name)!.Scene);
    }

    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        { "{ \"name\": \"LuaMain\", \"components\": [ { \"type\": \"LuaMain\" } ] },", "", "has no node with LuaMain" },
        { "{ \"type\": \"Camera\", \"fields\": { \"OrthographicSize\": 5 } }", "{ \"type\": \"Camera\", \"fields\": { \"OrthographicSize\": \"wide\" } }", "expected a number" },
        { "\"type\": \"veskLaunch\"", "\"type\": \"Launcher\"", "'Launcher' is not a registered component type" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_first_scene_stops_the_boot_saying_why(string from, string to, string expected)
    {
        using var world = new HostWorld();
        EditScene(world, from, to);
        var e = Record.Exception(world.BuildAndLoadFirstScene);
        Assert.NotNull(e);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>The first scene's bytes as the bundle stores them, with "Main Camera" named in invalid UTF-8.</summary>
    private static byte[] SceneWithBadText(HostWorld world) =>
        System.Text.Encoding.Latin1.GetBytes(File.ReadAllText(Path.Combine(world.Content, HostWorld.FirstScene)).Replace("\"Main Camera\"", "\"Main\xFF Camera\""));

    /// <summary>Flips a byte of the first scene's stored (compressed) data, just past its local header.</summary>
    private static void DamageScene(string bundle)
    {
        var data = File.ReadAllBytes(bundle);
        var name = System.Text.Encoding.ASCII.GetBytes(HostBootstrap.ScenePath);
        int at = 0;
        while (!data.AsSpan(at).StartsWith("PK\x03\x04"u8) || !data.AsSpan(at + 30).StartsWith(name)) at++;
        int extra = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 28));
        data[at + 30 + name.Length + extra + 2] ^= 0x20;
        File.WriteAllBytes(bundle, data);
    }

    public static TheoryData<bool, string> BadBootBundles => new()
    {
        { true, $"{HostBootstrap.ScenePath}:roots[2].name: the text is not valid UTF-8" },
        { false, $"Bundle '{HostBootstrap.SceneBundle}': entry '{HostBootstrap.ScenePath}' is corrupt" },
    };

    [Theory]
    [MemberData(nameof(BadBootBundles))]
    public void A_boot_bundle_patched_or_damaged_after_its_build_stops_the_start_saying_where_and_the_next_build_mends_it(bool patched, string expected)
    {
        using var world = new HostWorld();
        var built = world.Bootstrap.BuildBundles(world.Engine.Paths.StreamingAssetsPath);
        var bundle = Path.Combine(world.Engine.Paths.StreamingAssetsPath, HostBootstrap.SceneBundle);
        if (patched) BundleSurgery.ReplaceEntry(bundle, (int)AssetBundleEncrypt.getOffset(), HostBootstrap.ScenePath, SceneWithBadText(world));
        else DamageScene(bundle);

        var e = Assert.Throws<InvalidDataException>(() => world.Bootstrap.LoadFirstScene(world.Engine, built));
        Assert.IsType(patched ? typeof(Brisa.Engine.Serialization.AuthoringException) : typeof(Brisa.Engine.Assets.BundleException), e.InnerException);
        Assert.Contains(bundle, e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Null(world.Engine.Scenes().GetSceneByName(HostBootstrap.SceneName));

        // The bundler sees that the bundle is not what it built and builds it again.
        world.BuildAndLoadFirstScene();
        Assert.NotNull(world.Bootstrap.Launcher);
        Assert.NotNull(world.Engine.FindNode("Main Camera"));
    }

    [Fact]
    public void A_boot_bundle_without_the_first_scene_says_what_it_needs()
    {
        using var world = new HostWorld();
        File.Delete(Path.Combine(world.Content, HostWorld.FirstScene));
        var e = Assert.Throws<InvalidDataException>(world.BuildAndLoadFirstScene);
        Assert.Contains("holds no scene 'assets/scenes/boot.json'", e.Message);
    }

    [Fact]
    public void Content_that_builds_no_boot_bundle_boots_on_the_hosts_first_scene()
    {
        using var world = new HostWorld();
        File.Delete(Path.Combine(world.Content, HostWorld.FirstScene));
        var description = Path.Combine(world.Content, "bundles.json");
        File.WriteAllLines(description, File.ReadAllLines(description).Where(line => !line.Contains("\"boot.ab\"")));

        world.BuildAndLoadFirstScene();

        Assert.NotNull(world.Bootstrap.Launcher);
        Assert.NotNull(world.Bootstrap.FrameworkEntry);
        Assert.NotNull(world.Engine.FindNode("Main Camera"));
    }
}
