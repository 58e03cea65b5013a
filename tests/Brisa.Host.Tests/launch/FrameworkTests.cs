/*
 * Exercises the framework side of the host's Lua: module lookup, the mediator handed to Main,
 * scripts bound to nodes, LuaBehaviour callbacks and the lifetime of the environment. Most tests
 * call Booted, which lays extra scripts over the sample set and steps a HostWorld until the game
 * has booted; they then drive nodes or frames and read results back as Lua globals. The
 * environment is the static LuaMain.luaenv, so the class joins the host state collection and
 * disposes its world at the end of each test. Log assertions need Log.Deliver first, which
 * world.Step also runs after its frames.
 */
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Lua;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Tests.Launch;

[Collection(HostStateCollection.Name)]
public class FrameworkTests
{
    /// <summary>
    /// Overlays the extras on a copy, because SampleScripts is one static dictionary shared by the
    /// tests. An extra with a known path, such as framework/Main.lua, replaces the sample; a new
    /// path is added. The caller owns the returned world and must dispose it.
    /// </summary>
    private static HostWorld Booted(params (string Path, string Text)[] extra)
    {
        var scripts = new Dictionary<string, string>(HostWorld.SampleScripts);
        foreach (var (path, text) in extra) scripts[path] = text;
        var world = new HostWorld(scripts);
        world.Boot();
        return world;
    }

    /// <summary>
    /// Each script returns the name of the folder it lies in, so the value of require tells which
    /// folder won.
    /// </summary>
    [Theory]
    [InlineData("Helper", "top")]                                   // top level first
    [InlineData("Only", "puremvc-lua/src/org/puremvc/lua/multicore")]
    [InlineData("Twice", "puremvc-lua/src")]                        // earlier search folder wins
    [InlineData("View.Panel", "com/corvane/brisa")]
    public void Framework_modules_resolve_through_the_five_folders(string module, string expected)
    {
        // Helper and Twice exist in two folders each, which pins the order; Only exists in one.
        // View.Panel has to find view/panel.lua, so dots act as folder separators and capitals do
        // not matter.
        using var world = Booted(
            ("framework/Helper.lua", "return 'top'"),
            ("framework/com/corvane/brisa/Helper.lua", "return 'com/corvane/brisa'"),
            ("framework/puremvc-lua/src/org/puremvc/lua/multicore/Only.lua", "return 'puremvc-lua/src/org/puremvc/lua/multicore'"),
            ("framework/puremvc-lua/src/Twice.lua", "return 'puremvc-lua/src'"),
            ("framework/puremvc-lua/test/Twice.lua", "return 'puremvc-lua/test'"),
            ("framework/com/corvane/brisa/view/panel.lua", "return 'com/corvane/brisa'"));

        Assert.Equal(expected, LuaMain.luaenv!.DoString($"return require '{module}'")[0]);
    }

    [Fact]
    public void Main_receives_the_mediator_and_its_switches_govern_forwarding()
    {
        // Takes the place of the sample Main. The counters are globals so that C# can read them,
        // and Main keeps its mediator in a global so that a later chunk can flip the switches.
        using var world = Booted(("framework/Main.lua", """
            frames, fixed, late = 0, 0, 0
            local M = {}
            function M.GetBRISAFramework() return { name = 'fw' } end
            function M.Main(mediator) mainMediator = mediator end
            function M.Update() frames = frames + 1 end
            function M.FixedTick() fixed = fixed + 1 end
            function M.LateTick() late = late + 1 end
            return M
            """));
        var entry = world.Engine.FindNode("LuaMain")!.GetComponent<LuaMain>()!;
        // Two frames of 0.1 s span several fixed steps of 0.02 s, so a zero count comes from the
        // switch and not from a lack of steps.
        world.Step(0.1, frames: 2);
        Assert.Equal(0L, world.FrameworkGlobal("fixed"));     // off by default
        Assert.Equal(0L, world.FrameworkGlobal("late"));
        Assert.Equal("fw", entry.BRISAFrameworkRef!["name"]);

        LuaMain.luaenv!.DoString("mainMediator.fixedTick = true mainMediator.lateTick = true mainMediator.update = false");
        // Read after the switch is off and before the next frames, so any further Update call
        // would show as a difference.
        long frames = (long)world.FrameworkGlobal("frames")!;
        world.Step(0.1, frames: 2);

        Assert.Equal(frames, world.FrameworkGlobal("frames"));
        // Late ticks come once per frame, hence exactly 2; the number of fixed steps depends on
        // accumulated time, so only its being positive is checked.
        Assert.True((long)world.FrameworkGlobal("fixed")! > 0);
        Assert.Equal(2L, world.FrameworkGlobal("late"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("no manifest", false)]
    public void The_framework_boots_only_on_an_empty_asset_manager_error(string? error, bool boots)
    {
        // The bundles are built but the first scene is not loaded, so the test itself plays the
        // asset manager and passes its error to the entry.
        using var world = new HostWorld();
        world.Bootstrap.BuildBundles(world.Engine.Paths.StreamingAssetsPath);
        var entry = new SceneNode(world.Engine, "LuaMain").AddComponent<LuaMain>();

        entry.OnAssetManagerReady(error);
        // No frame is stepped in this test, so the log has to be delivered by hand before it is
        // read.
        Log.Deliver();

        Assert.Equal(boots, entry.bHasBootMain);
        Assert.Equal(boots, world.FrameworkGlobal("mainMediator") is LuaComponentMediator);
        Assert.Equal(!boots, world.LoggedError("no manifest"));
    }

    /// <summary>
    /// Activating the node is what runs the binding, so script and name are set while it is
    /// inactive. Suc can be read as soon as this returns. With the default empty mediatorName the
    /// node name is used.
    /// </summary>
    private static LuaMediator Bind(HostWorld world, string nodeName, string script, string mediatorName = "")
    {
        var node = new SceneNode(world.Engine, nodeName);
        node.SetActive(false);
        var mediator = node.AddComponent<LuaMediator>();
        mediator.luaScript = script;
        mediator.mediatorName = mediatorName;
        node.SetActive(true);
        return mediator;
    }

    /// <summary>
    /// A chunk that returns nothing and one that returns nil are told apart: the first is logged as
    /// failure 1, the second as failure 2.
    /// </summary>
    [Theory]
    [InlineData("return", "Panel, Shop LuaMediator Wake Failed 1! sceneNode:shopNode")]
    [InlineData("return nil", "Panel, Shop LuaMediator Wake Failed 2! sceneNode:shopNode")]
    public void Binding_failures_are_logged_against_the_node(string script, string expected)
    {
        using var world = Booted();
        // Built by hand because Bind sets no moduleName, which the expected message begins with.
        var node = new SceneNode(world.Engine, "shopNode");
        node.SetActive(false);
        var mediator = node.AddComponent<LuaMediator>();
        mediator.moduleName = "Panel";
        mediator.mediatorName = "Shop";
        mediator.luaScript = script;
        node.SetActive(true);
        Log.Deliver();

        Assert.False(mediator.Suc);
        var entry = Assert.Single(world.Logged, e => e.Level == LogLevel.Error && e.Message == expected);
        Assert.Same(node, entry.Context);
    }

    [Fact]
    public void An_empty_mediator_name_binds_under_the_node_name_and_events_follow_the_switches()
    {
        using var world = Booted();
        // The placeholders are filled in before the script runs. The sample Bind files its view in
        // the table bound under the second argument, so finding bound.hud below proves that {1}
        // became the node name.
        var mediator = Bind(world, "hud", "return require('Utility.BindComponent').Bind('{0}', '{1}')");
        Assert.True(mediator.Suc);
        Assert.Equal("hud", mediator.mediatorName);
        var view = (LuaTable)LuaMain.luaenv!.DoString("return bound.hud")[0]!;
        Assert.Same(mediator.Node, ((LuaComponentMediator)view["mediator"]!).obj);

        world.Step(frames: 2);
        Assert.Equal(2L, view["updates"]);
        // Turning the switch off freezes the view's own counter at 2, although two more frames
        // run.
        mediator.luaComponentController!.bUpdate = false;
        world.Step(frames: 2);
        Assert.Equal(2L, view["updates"]);

        // The destroy callbacks are looked for after one more frame, and both the internal and the
        // public one must have left the name behind.
        Brisa.Engine.Scene.EngineObject.Destroy(mediator.Node);
        world.Step();
        Assert.Equal("hud", world.FrameworkGlobal("destroyedInternal"));
        Assert.Equal("hud", world.FrameworkGlobal("destroyed"));
    }

    [Fact]
    public void A_view_without_OnDestroyInternal_is_reported_and_OnDestroy_is_skipped()
    {
        // WakeInternal is present, so the binding succeeds and only the destruction meets the
        // absent function. OnDestroy would set the global destroyed to 'bare', which makes a call
        // to it visible.
        using var world = Booted(("framework/BareView.lua",
            "return { WakeInternal = function(self, m) end, OnDestroy = function(self) destroyed = 'bare' end }"));
        var mediator = Bind(world, "bare", "return require 'BareView'");
        Assert.True(mediator.Suc);

        Brisa.Engine.Scene.EngineObject.Destroy(mediator.Node);
        world.Step();

        Assert.True(world.LoggedError("Lua Error, onDestroyInternal == null"));
        Assert.Null(world.FrameworkGlobal("destroyed"));
    }

    [Fact]
    public void A_view_without_WakeInternal_fails_the_binding()
    {
        // Wake alone is not enough: it would set woke, and that global staying nil shows it was
        // not run after the failure.
        using var world = Booted(("framework/BrokenView.lua", "return { Wake = function(self) woke = true end }"));
        var mediator = Bind(world, "broken", "return require 'BrokenView'");
        Log.Deliver();

        Assert.False(mediator.Suc);
        Assert.Null(world.FrameworkGlobal("woke"));
        // The failure arrives at Exception level, so LoggedError, which asks for Error entries, is
        // not used here.
        Assert.Contains(world.Logged, e => e.Level == LogLevel.Exception && e.Message.Contains("WakeInternal"));
    }

    [Fact]
    public void LuaBehaviour_calls_its_callbacks()
    {
        using var world = Booted();
        // The Replace swaps the typeof call for System.Type.GetType with an assembly-qualified
        // name before the chunk runs, so the environment never sees typeof.
        LuaMain.luaenv!.DoString("""
            local node = CS.Brisa.Engine.Scene.SceneNode('lb')
            calls = ''
            lb = node:AddComponent(typeof(CS.LuaBehaviour))
            """.Replace("typeof(CS.LuaBehaviour)", "CS.System.Type.GetType('LuaBehaviour, Brisa.Host')"));
        var behaviour = world.Engine.FindNode("lb")!.GetComponent<LuaBehaviour>()!;
        // Callbacks are assigned after the component was added, so its first enabling is not in
        // the record.
        LuaMain.luaenv.DoString("""
            lb.onEnable = function() calls = calls .. 'enable ' end
            lb.onDisable = function() calls = calls .. 'disable ' end
            lb.onDestroy = function(t) calls = calls .. 'destroy' end
            """);

        behaviour.Enabled = false;
        behaviour.Enabled = true;
        // Destroying a behaviour that is still enabled disables it first, which accounts for the
        // second "disable" before "destroy".
        Brisa.Engine.Scene.EngineObject.Destroy(behaviour.Node);
        world.Step();

        Assert.Equal("disable enable disable destroy", world.FrameworkGlobal("calls"));
    }

    [Fact]
    public void A_second_entry_shares_the_environment_without_a_mediator_and_destruction_disposes_it()
    {
        using var world = Booted();
        // Held in a local because the static field is null by the end, while IsDisposed still has
        // to be asked of this instance.
        var env = LuaMain.luaenv!;
        var second = new SceneNode(world.Engine, "LuaMain2").AddComponent<LuaMain>();
        second.OnAssetManagerReady("");
        long frames = (long)world.FrameworkGlobal("frames")!;

        // If the second entry forwarded too, three frames would add 6 to the count instead of 3.
        world.Step(frames: 3);

        Assert.Same(env, LuaMain.luaenv);
        Assert.Null(second.mediator);
        Assert.Equal(frames + 3, world.FrameworkGlobal("frames"));      // only the first entry forwards
        Assert.DoesNotContain(world.Logged, e => e.Level == LogLevel.Exception);

        // Destroying the first entry ends the shared environment even though the second entry's
        // node still exists.
        Brisa.Engine.Scene.EngineObject.Destroy(world.Engine.FindNode("LuaMain")!);
        world.Step();
        Assert.True(env.IsDisposed);
        Assert.Null(LuaMain.luaenv);
    }
}
