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
