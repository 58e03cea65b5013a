/*
 * Drives the slider module and the event pump's parsers from Lua and checks the outcome on the C#
 * side. The constructor prepares a fresh Lua environment per test case; a test then builds nodes,
 * hands their batch ids to Lua as globals and runs a script that reaches the nodes through those
 * ids. Results come back as script return values, as log entries, or as state read from the Slider
 * and the bar nodes. Nodes, pointer input and the log come from the base fixture, while the
 * environment belongs to this class.
 */
using Brisa.Engine.Logging;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Host.Tests.Bridge;
using Brisa.Host.UI;
using Brisa.Lua;
using Brisa.Lua.Modules;
using DULua;

namespace Brisa.Host.Tests.UI;

/// <summary>The scripts' side: the slider module and the event pump's UI parsers (content/game/engine/events.lua) in a real Lua environment.</summary>
[Collection("bridge")]
public class UIScriptsTests : UIFixture
{
    readonly LuaEnv env = new();

    public UIScriptsTests()
    {
        // The registrations and the loader must be in place before a script runs, because the
        // tests' require calls for uislider and engine.events are resolved in this environment.
        NativeModules.Register(env);
        env.AddBuiltin(veskLaunch.SliderModule, UISliderControl.LuaopenUISlider);
        GameEngineScripts.AddLoader(env);
    }

    public override void Dispose()
    {
        env.Dispose();
        base.Dispose();
    }

    (int Id, UISliderControl Control) XpBar()
    {
        // The parent is 400 wide and both bars start at width 0, so a progress p should draw a bar
        // 400 * p wide. The true bar is added first and is therefore Children[0], the fake bar
        // Children[1]. The control goes on last, when its bars and the Slider are already there.
        var node = Box("XP", 100, 400, 400, 20);
        Box(UISliderControl.TrueBarName, 100, 400, 0, 20, node);
        Box(UISliderControl.FakeBarName, 100, 400, 0, 20, node);
        node.AddComponent<Slider>();
        int id = BatchCallDispatcher.GetOrAddBatchedId(node);
        return (id, node.AddComponent<UISliderControl>());
    }

    [Fact]
    public void The_pump_parses_pointer_drag_drop_and_slider_records()
    {
        var button = Box("Confirm", 100, 100, 100, 100).AddComponent<DULuaUIEvents>();
        // The button's expected records carry this 41; the strip and the tile set no context and
        // report -1.
        button.ContextData = 41;
        var strip = Box("Strip", 300, 100, 200, 100).AddComponent<DULuaUIDragEvents>();
        var tile = Box("Tile", 600, 100, 100, 100);
        tile.AddComponent<DULuaDragDropInput>();
        int tileId = BatchCallDispatcher.GetOrAddBatchedId(tile);
        var (sliderId, _) = XpBar();
        var (_, rootId) = Batched("Panel");
        env.Globals.Set("slider", sliderId);
        env.Globals.Set("root", rootId);
        // The note helper counts its arguments with select, so a trailing nil is kept and printed:
        // a button record without a confirmed value ends in "nil". The setSliderValue call comes
        // last in the script, yet its changed record is expected ahead of overround and finished.
        env.DoString("""
            local Events = require "engine.events"
            local ui = require "uislider"
            seen = {}
            local function note(...)
              local parts = {}
              for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
              seen[#seen + 1] = table.concat(parts, " ")
            end
            pump = Events.new(16)
            pump:addUIEvents(3, function(kind, context, id, confirmed) note(kind, context, id, confirmed) end)
            pump:addDragEvents(4, function(phase, r, id, dx, dy, x, y) note(phase, r, id, x, y) end)
            pump:addDragDrop(5, function(phase, pointer, x, y, id, clicks) note(phase, pointer, x, y, id, clicks) end)
            pump:addSlider(6, function(kind, r, id, value) note(kind, r, id, value) end)
            ui.setSliderValueChangeEvent(root, slider)
            ui.setProgress(slider, 0.8)
            ui.setProgressWithAnim(slider, 1.2, 0.1)
            ui.setSliderValue(slider, 0.25)
            """);
        // The tile first: a press reports the click count of the pointer's previous press on its down event.
        Click(650, 150);
        Click(150, 150);
        // One step of 30 from x 350 gives a single drag record at 380, still inside the strip's
        // span of 300 to 500. The begin record shows 380 too, the position after the move and not
        // the press point.
        DragBy(350, 150, 30, 0, steps: 1);
        var seen = (string)env.DoString("pump:update() return table.concat(seen, '\\n')")[0]!;
        int buttonId = BatchCallDispatcher.GetOrAddBatchedId(button.Node);
        int stripId = BatchCallDispatcher.GetOrAddBatchedId(strip.Node);
        var lines = seen.Split('\n');
        // Records arrive grouped by kind (button, drag, drag-drop, slider), although the tile was
        // clicked before the button. Exit lines are filtered out before the comparison.
        Assert.Equal(
        [
            $"click 41 {buttonId} nil", $"enter 41 {buttonId} nil", $"down 41 {buttonId} nil", $"up 41 {buttonId} nil",
            $"begin -1 {stripId} 380.0 150.0", $"drag -1 {stripId} 380.0 150.0", $"end -1 {stripId} 380.0 150.0",
            $"down -1 650.0 150.0 {tileId} 0", $"up -1 650.0 150.0 {tileId} 1",
            $"changed {rootId} {sliderId} 0.25", $"overround {rootId} {sliderId} nil", $"finished {rootId} {sliderId} nil",
        ], lines.Where(l => !l.StartsWith("exit", StringComparison.Ordinal)));
        // The first update consumed the records, so a second one without new input must call no
        // handler.
        Assert.Equal(0L, env.DoString("seen = {} pump:update() return #seen")[0]);
    }

    [Theory]
    [InlineData("ui.setProgress(999, 0.5)", "batch id 999 names no live node")]
    [InlineData("ui.setProgress(0, 0.5)", "batch id 0 names no live node")]
    [InlineData("ui.setProgress(-4, 0.5)", "batch id -4 names no live node")]
    [InlineData("ui.setProgress('x', 0.5)", "slider id (argument 1) is string, not a number")]
    [InlineData("ui.setProgress(slider)", "progress (argument 2) is no value, not a number")]
    [InlineData("ui.setProgressWithAnim(bare, 0.5, 1)", "needs the child nodes")]
    [InlineData("ui.setFakeProgressWithAnim(bare, 0.5, 1)", "needs the child nodes")]
    [InlineData("ui.switchSliderValue(bare)", "has no slider to switch")]
    [InlineData("ui.setSliderValueChangeEvent(0, 1e12)", "outside the int range")]
    public void Native_functions_log_bad_calls_and_return(string call, string logged)
    {
        var (sliderId, _) = XpBar();
        env.Globals.Set("slider", sliderId);
        // This node has a batch id but neither bar children nor a Slider, so rows using it get
        // past the id lookup and fail on what the node lacks.
        env.Globals.Set("bare", Batched("Bare").Id);
        // The select('#', ...) form counts results, so 0 means the function returned nothing, not
        // even nil. A raised Lua error would make DoString throw here; the failure may show only
        // in the log.
        var r = env.DoString("local ui = require 'uislider'\nreturn select('#', " + call + ")");
        Assert.Equal(0L, r[0]);
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(logged));
    }

    [Theory]
    [InlineData("999", "batch id 999 names no live node")]
    [InlineData("bare", "has no slider")]
    public void Set_slider_value_raises_its_failure_into_lua_and_logs_it(string id, string message)
    {
        env.Globals.Set("bare", Batched("Bare").Id);
        // Unlike the calls in the previous test, a bad setSliderValue raises, so pcall must yield
        // false and the message, and the same text must reach the log.
        var r = env.DoString("local ui = require 'uislider'\nreturn pcall(ui.setSliderValue, " + id + ", 0.5)");
        Assert.Equal(false, r[0]);
        Assert.Contains(message, (string)r[1]!);
        Assert.True(Logged(LogLevel.Warning, message));
    }

    [Fact]
    public void Scripts_set_and_switch_the_engine_slider_and_draw_the_bars_by_batch_id()
    {
        var (sliderId, control) = XpBar();
        env.Globals.Set("slider", sliderId);
        env.DoString("""
            local ui = require 'uislider'
            ui.setSliderValue(slider, 0.6)
            ui.switchSliderValue(slider)
            ui.setProgress(slider, 0.25)
            ui.setFakeProgress(slider, 0.75)
            """);
        Assert.Equal(0f, control.Node.GetComponent<Slider>()!.Value);
        // A quarter of the 400 wide parent is 100 and three quarters are 300; drawing the bars
        // leaves the Slider's own value at 0.
        Assert.Equal(100f, control.Node.Children[0].RectFrame!.SizeDelta.X);
        Assert.Equal(300f, control.Node.Children[1].RectFrame!.SizeDelta.X);
        // XpBar already attached the control, so the script calls must find that one and not add
        // another.
        Assert.Single(control.Node.GetComponents<UISliderControl>());
    }
}
