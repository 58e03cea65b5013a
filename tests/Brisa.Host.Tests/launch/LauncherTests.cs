/*
 * Covers the launcher of the game scripts: module search, boot, forwarding of ticks and
 * application events, reboot, and starts from loose scripts or with a bundle missing. A test
 * builds a HostWorld, often with scripts overlaid by With, boots it, steps frames and reads
 * globals of the static veskLaunch.luaenv. A reboot runs in stages: forwarding stops, the old
 * environment is disposed after half a second of scaled time, the framework receives RestartPatch,
 * and its sample handler calls ReLaunch. Tests that follow a reboot therefore keep the first
 * environment in a local and poll with StepUntil for the next one.
 */
using Brisa.Engine.Logging;
using Brisa.Host.Launch;
using Brisa.Host.Net.Http;
using Brisa.Lua;
using JsonAutomaticColor;

namespace Brisa.Host.Tests.Launch;

[Collection(HostStateCollection.Name)]
public class LauncherTests
{
    /// <summary>
    /// Copies the static samples before overlaying, so one test's scripts do not leak into the
    /// next; a path that already exists is replaced.
    /// </summary>
    private static Dictionary<string, string> With(params (string Path, string Text)[] extra)
    {
        var scripts = new Dictionary<string, string>(HostWorld.SampleScripts);
        foreach (var (path, text) in extra) scripts[path] = text;
        return scripts;
    }

    [Theory]
    [InlineData("shared", "top")]                 // top level wins over "common"
    [InlineData("onlycommon", "common")]
    [InlineData("UI.Login.View", "view")]         // dots and mixed case find the lower-case key
    [InlineData("deep", "engine")]                // "engine" is tried before "libs"
    [InlineData("lib.tool", "libs")]
    public void Modules_resolve_by_the_search_order(string module, string expected)
    {
        // Each script returns a label for its folder, so the result names the winner. The names
        // shared and deep exist twice to pin precedence, while lib.tool shows that a dotted name
        // is also looked up beneath libs.
        using var world = new HostWorld(With(
            ("game/shared.lua", "return 'top'"),
            ("game/common/shared.lua", "return 'common'"),
            ("game/common/onlycommon.lua", "return 'common'"),
            ("game/UI/Login/View.lua", "return 'view'"),
            ("game/engine/deep.lua", "return 'engine'"),
            ("game/libs/deep.lua", "return 'libs'"),
            ("game/libs/lib/tool.lua", "return 'libs'")));
        world.Boot();

        Assert.Equal(expected, veskLaunch.luaenv!.DoString($"return require '{module}'")[0]);
    }

    [Fact]
    public void A_missing_module_is_logged_and_require_falls_through()
    {
        using var world = new HostWorld();
        world.Boot();

        // The extra searcher goes to the end of the list, so it is reached only if the host's
        // loader reports nothing found instead of raising an error. It returns a loader function,
        // as require expects.
        var result = veskLaunch.luaenv!.DoString("""
            table.insert(package.searchers, function(name) return function() return 'last searcher' end end)
            return require 'Missing.Mod'
            """);
        world.Step();

        Assert.Equal("last searcher", result[0]);
        // The log names the module with a slash, since the dot was already turned into a folder
        // separator.
        Assert.True(world.LoggedError("Missing/Mod not found"), world.Errors);
    }

    [Fact]
    public void Boot_runs_the_hotfix_then_forwards_every_tick()
    {
        using var world = new HostWorld();
        world.Boot();
        // Booting takes a varying number of frames, so counts are compared with this baseline and
        // not with fixed numbers.
        long updates = (long)world.GameGlobal("updates")!;

        world.Step(0.1, frames: 3);

        Assert.Equal(true, world.GameGlobal("hotfixRan"));
        Assert.Equal(updates + 3, (long)world.GameGlobal("updates")!);
        Assert.Equal(0.1, (double)world.GameGlobal("lastDt")!, 5);
        Assert.True((long)world.GameGlobal("fixedTicks")! > 0);
        // The fixed step stays at 0.02 s although the frames are 0.1 s long.
        Assert.Equal(0.02, (double)world.GameGlobal("lastStep")!, 5);
        Assert.True((long)world.GameGlobal("lateTicks")! >= updates + 3);
        Assert.NotNull(world.Engine.FindNode("veskLaunch")!.GetComponent<WebRequestManager>());
        Assert.NotNull(world.Engine.FindNode("veskLaunch")!.GetComponent<ReadingColorTable>());
    }

    [Theory]
    [InlineData("Update", "luaUpdate err : ")]
    [InlineData("FixedTick", "luaFixedTick err : ")]
    [InlineData("LateTick", "luaLateTick err : ")]
    public void A_failing_tick_is_logged_and_called_again_next_frame(string function, string prefix)
    {
        // With two dollar signs only the doubled braces are filled in, so Lua's single braces stay
        // literal. The module defines just the tick under test, which counts its call before
        // raising the error.
        using var world = new HostWorld(With(("game/MainNew.lua", $$"""
            calls = 0
            local M = {}
            function M.Main() booted = true end
            M.{{function}} = function() calls = calls + 1 error("boom " .. calls) end
            return M
            """)));
        world.Boot();
        long before = (long)world.GameGlobal("calls")!;

        // Frames as long as the fixed step leave time for two fixed steps, so the same minimum of
        // two calls suits all three functions.
        world.Step(0.02);
        world.Step(0.02);

        Assert.True((long)world.GameGlobal("calls")! >= before + 2);
        // The error repeats with every call, so the first match is taken and not a single one
        // demanded.
        var entry = world.Logged.First(e => e.Level == LogLevel.Error && e.Message.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Contains("boom", entry.Message);
        Assert.Contains("\nstack traceback:", entry.Message);
    }

    [Fact]
    public void Application_events_reach_their_functions()
    {
        // The quit function raises an error on purpose: it must end up in the log and not escape
        // from Engine.Quit.
        using var world = new HostWorld(With(("game/MainNew.lua", """
            local M = {}
            function M.Main() booted = true events = '' end
            function M.onApplicationPause(p) events = events .. 'pause:' .. tostring(p) .. ' ' end
            function M.onApplicationFocus(f) events = events .. 'focus:' .. tostring(f) .. ' ' end
            function M.onApplicationQuit() error('quit failed') end
            return M
            """)));
        world.Boot();

        world.Engine.BroadcastPause(true);
        world.Engine.BroadcastFocus(false);
        world.Engine.Quit();
        // Nothing is stepped after the broadcasts, so the events must have reached Lua directly,
        // and the log is delivered by hand.
        Log.Deliver();

        Assert.Equal("pause:true focus:false ", world.GameGlobal("events"));
        Assert.True(world.LoggedError("onApplicationQuit err : "), world.Errors);
    }

    [Fact]
    public void Reboot_stops_forwarding_disposes_after_half_a_second_and_relaunches_from_the_rebuilt_bundle()
    {
        using var world = new HostWorld();
        world.Boot();
        var firstEnv = veskLaunch.luaenv!;
        long updates = (long)world.GameGlobal("updates")!;

        // The next bundle build carries new code.
        world.WriteScripts(new Dictionary<string, string>
        {
            ["game/MainNew.lua"] = HostWorld.SampleScripts["game/MainNew.lua"].Replace("version = 0, 0, 0, 1", "version = 0, 0, 0, 2"),
        });
        // Rebuilding before the reboot puts version 2 into the packaged folder while the first
        // environment still runs version 1.
        world.Bootstrap.BuildBundles(world.Engine.Paths.StreamingAssetsPath);

        world.Engine.FindNode("veskLaunch")!.GetComponent<veskLaunch>()!.Reboot();
        // Four frames make 0.4 s, just short of the half second: the environment is still the same
        // one, but its update count no longer moves.
        world.Step(0.1, frames: 4);

        Assert.Same(firstEnv, veskLaunch.luaenv);
        Assert.Equal(updates, (long)firstEnv.Globals["updates"]!);
        Assert.Equal(0L, (long)world.FrameworkGlobal("restarts")!);

        world.Step(0.1);                                   // 0.5 s of game time have passed
        Assert.True(firstEnv.IsDisposed);
        Assert.Equal(1L, (long)world.FrameworkGlobal("restarts")!);
        // The handler joins name and parameter with a bar, so nothing after the bar means that the
        // parameter was an empty string.
        Assert.Equal("RestartPatch|", world.FrameworkGlobal("restartArgs"));

        // GameGlobal gives null while there is no environment, so the condition can be polled
        // throughout the change.
        world.StepUntil(() => world.GameGlobal("booted") is true, "the relaunch");
        Assert.NotSame(firstEnv, veskLaunch.luaenv);
        Assert.Equal(2L, world.GameGlobal("version"));
    }

    [Fact]
    public void Reboot_waits_for_scaled_time()
    {
        using var world = new HostWorld();
        world.Boot();
        var env = veskLaunch.luaenv!;
        // Five frames of 0.3 s are 1.5 s unscaled, three times the wait, yet with a scale of 0 no
        // game time passes and the environment must survive.
        world.Engine.Time.TimeScale = 0;

        world.Engine.FindNode("veskLaunch")!.GetComponent<veskLaunch>()!.Reboot();
        world.Step(0.3, frames: 5);

        Assert.False(env.IsDisposed);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("manifest missing", false)]
    public void Only_an_empty_asset_manager_error_boots(string? error, bool boots)
    {
        using var world = new HostWorld();
        // Sets up by hand what the first scene would: scripts come from loose files, and the
        // loader is attached before OnAssetManagerReady, which needs it to find the entry modules.
        LooseScripts.ContentFolder = world.Content;
        AssetBundleConfig.useLuaAssetBundle = false;
        var node = new Brisa.Engine.Scene.SceneNode(world.Engine, "launcher");
        var launcher = node.AddComponent<veskLaunch>();
        veskLaunch.luaenv = new LuaEnv();
        veskLaunch.luaenv.AddLoader(launcher.ReadBytesFromAssetBundle);

        launcher.OnAssetManagerReady(error);
        Log.Deliver();

        Assert.Equal(boots, world.GameGlobal("booted") is true);
        Assert.Equal(!boots, world.LoggedError("manifest missing"));
    }

    [Fact]
    public void Loose_scripts_serve_edited_code_on_relaunch()
    {
        using var world = new HostWorld();
        // A bootstrap of its own is needed because the world's has LooseScripts unset; for the
        // same reason the build and the scene load are called directly and not through Boot.
        var bootstrap = new HostBootstrap { ContentFolder = world.Content, LooseScripts = true };
        var built = bootstrap.BuildBundles(world.Engine.Paths.StreamingAssetsPath);
        bootstrap.LoadFirstScene(world.Engine, built);
        world.StepUntil(() => world.GameGlobal("booted") is true, "the loose-scripts boot");
        Assert.Equal(1L, world.GameGlobal("version"));

        world.WriteScripts(new Dictionary<string, string>
        {
            ["game/MainNew.lua"] = HostWorld.SampleScripts["game/MainNew.lua"].Replace("version = 0, 0, 0, 1", "version = 0, 0, 0, 3"),
        });
        // No bundle is built after the edit, so version 3 can only come from the file itself.
        bootstrap.Launcher!.GetComponent<veskLaunch>()!.Reboot();
        // Six frames make 0.6 s and get past the half-second wait. Without them the next condition
        // would hold at once, because the old environment still has booted set.
        world.Step(0.1, frames: 6);
        world.StepUntil(() => world.GameGlobal("booted") is true, "the relaunch");

        Assert.Equal(3L, world.GameGlobal("version"));
    }

    [Theory]
    [InlineData("lua.ab", "game script bundle cannot be opened")]
    [InlineData("lua_brisa.ab", "no framework scripts")]
    public void A_missing_script_bundle_is_reported_and_only_the_other_environment_boots(string bundle, string reported)
    {
        using var world = new HostWorld();
        // Order matters: build everything, delete one bundle, then empty the manifest, so that the
        // second build inside BuildAndLoadFirstScene does not bring the deleted file back.
        world.Bootstrap.BuildBundles(world.Engine.Paths.StreamingAssetsPath);
        File.Delete(Path.Combine(world.Engine.Paths.StreamingAssetsPath, bundle));
        File.WriteAllText(Path.Combine(world.Content, "bundles.json"), """{ "bundles": [] }""");   // build nothing again

        world.BuildAndLoadFirstScene();
        world.StepUntil(() => world.Logged.Any(e => e.Message.Contains(reported)), "the missing bundle reported");
        // Each case waits for the environment whose bundle is still there; the absence of the
        // other is checked only after that.
        if (bundle == "lua.ab") world.StepUntil(() => world.FrameworkGlobal("mainMediator") is not null, "the framework to boot without the game");
        else world.StepUntil(() => world.GameGlobal("booted") is true, "the game to boot without the framework");

        Assert.Equal(bundle != "lua.ab", world.GameGlobal("booted") is true);
        Assert.Equal(bundle != "lua_brisa.ab", world.FrameworkGlobal("mainMediator") is not null);
        // The report must carry the full path of the bundle, not just its name.
        Assert.Contains(world.Logged, e => e.Message.Contains(Path.Combine(world.Engine.Paths.StreamingAssetsPath, bundle)));
    }
}
