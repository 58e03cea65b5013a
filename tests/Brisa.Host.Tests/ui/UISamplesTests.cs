/*
 * Runs the UI samples script in a real Lua environment and checks what it shows after clicks,
 * typing and drags. The constructor registers the modules and the file loader, then creates the
 * Lua globals samples and pump, which later chunks use. Input reaches the engine in a frame, and
 * pump:update() then hands the queued records to the samples' callbacks, so a check has to follow
 * a pump. Results are read back through Lua, mostly from samples.lines, where index 1 is the
 * newest line.
 */
using Brisa.Engine.Input;
using Brisa.Engine.Logging;
using Brisa.Host.Launch;
using Brisa.Host.UI;
using Brisa.Lua;
using Brisa.Lua.Modules;
using Brisa.TestSupport;

namespace Brisa.Host.Tests.UI;

/// <summary>
/// The game's UI samples (content/game/screen/UISamples.lua) built by their own script on a 1280x720 screen, driven by
/// pointer and keys, with the pump feeding their records back as the game's entry does.
/// </summary>
[Collection("bridge")]
public class UISamplesTests : UIFixture
{
    static readonly string GameScripts = Path.Combine(RepositoryFolders.Content, "game");
    // The samples' canvas matches the 1920-unit reference height to the 720-pixel screen.
    const float Scale = 720f / 1920f;
    // The panel's corner in reference units.
    const float PanelX = 40, PanelY = 40;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no Lua state carries over from
    /// one test to the next.
    /// </summary>
    readonly LuaEnv env = new();

    public UISamplesTests()
    {
        // The native modules, the slider module and the loader have to be in place before the
        // script below, whose require calls depend on them.
        NativeModules.Register(env);
        env.AddBuiltin(veskLaunch.SliderModule, UISliderControl.LuaopenUISlider);
        env.AddLoader((ref string name) =>
        {
            // Dots in a module name become folders: "screen.UISamples" is read from
            // screen/UISamples.lua under GameScripts. A name without a file gives null.
            string file = Path.Combine(GameScripts, name.Replace('.', Path.DirectorySeparatorChar) + ".lua");
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        });
        env.DoString("""
            local Samples = require "screen.UISamples"
            local Events = require "engine.events"
            samples = Samples.new()
            samples:toggle()
            pump = Events.new()
            pump:addUIEvents(3, function(...) samples:onUIEvent(...) end)
            pump:addDragEvents(4, function(...) samples:onDrag(...) end)
            pump:addDragDrop(5, function(...) samples:onDragDrop(...) end)
            pump:addSlider(6, function(...) samples:onSlider(...) end)
            """);
        Pumped();
    }

    public override void Dispose()
    {
        // The Lua environment goes first, while the engine objects its scripts refer to still
        // exist.
        env.Dispose();
        base.Dispose();
    }

    /// <summary>Runs frames for <paramref name="seconds"/>, pumping the events after each as the game does.</summary>
    void Pumped(double seconds = 1 / 30.0)
    {
        // The small tolerance keeps rounding in the summed t from adding a frame: the default runs
        // one frame and 0.4 seconds runs 12.
        for (double t = 0; t < seconds - 1e-9; t += 1 / 30.0)
        {
            Frame();
            env.DoString("pump:update()");
        }
    }

    /// <summary>Clicks the point (x, y) of the panel, in reference units.</summary>
    void ClickAt(float x, float y)
    {
        // The point (170, 1225) becomes (210 * 0.375, 1265 * 0.375), about (78.8, 474.4) in
        // pixels. Click steps one frame itself, so only the pump is left to run.
        Click((PanelX + x) * Scale, (PanelY + y) * Scale);
        env.DoString("pump:update()");
    }

    /// <summary>
    /// The cast accepts only a Lua string, so callers wrap numbers and booleans in tostring.
    /// </summary>
    string Lua(string expression) => (string)env.DoString("return " + expression)[0]!;

    [Fact]
    public void The_confirm_button_reports_through_the_pump_and_the_push_button_keeps_its_lock()
    {
        ClickAt(170, 1225);
        Assert.Equal("task: confirmed 1x", Lua("samples.confirmText.Content"));
        // The pump hands the groups over in order: click, then down and up; the newest line is on top.
        Assert.Matches("^click on confirm, node [0-9]+$", Lua("samples.lines[3].Content"));
        Assert.Matches("^up on confirm, node [0-9]+$", Lua("samples.lines[1].Content"));
        ClickAt(170, 1115);
        Pumped(0.4);
        // Comes 0.4 seconds after the first push, inside the 1 second lock, so the count stays at
        // 1. The click after a further 1.1 seconds counts again.
        ClickAt(170, 1115);
        Assert.Equal("pushed 1 (1 s lock)", Lua("samples.pushText.Content"));
        Pumped(1.1);
        ClickAt(170, 1115);
        Assert.Equal("pushed 2 (1 s lock)", Lua("samples.pushText.Content"));
    }

    [Fact]
    public void Plus_fifty_percent_previews_fills_and_levels_up()
    {
        Assert.Equal("level 1 · 30%", Lua("samples.xpText.Content"));
        ClickAt(910, 1190);
        // Two seconds of frames let the bar's animation end before the text is read. The second
        // click takes 80% to 130%, shown as level 2 with 30%.
        Pumped(2);
        Assert.Equal("level 1 · 80%", Lua("samples.xpText.Content"));
        ClickAt(910, 1190);
        Pumped(2);
        Assert.Equal("level 2 · 30%", Lua("samples.xpText.Content"));
        Assert.Equal("slider finished root " + Lua("tostring(samples.panelId)") + " bar " + Lua("tostring(samples.xpId)"), Lua("samples.lines[1].Content"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_second_tab_opens_its_panel()
    {
        ClickAt(800 + 350, 600 + 380);
        Assert.Equal("tab Tab 2 open", Lua("samples.lines[1].Content"));
        // The three states are joined into one string, so a single comparison shows that only the
        // second panel is open.
        Assert.Equal("false true false", Lua("tostring(samples.panels[1].ActiveSelf) .. ' ' .. tostring(samples.panels[2].ActiveSelf) .. ' ' .. tostring(samples.panels[3].ActiveSelf)"));
    }

    [Fact]
    public void The_tile_the_field_and_the_strips_report_their_events()
    {
        ClickAt(90, 980);
        Assert.StartsWith("tile up, pointer -1 at ", Lua("samples.lines[1].Content"));
        Assert.StartsWith("tile down, pointer -1 at ", Lua("samples.lines[2].Content"));

        ClickAt(300, 845);
        // The click before this gives the field the focus. The typed text and the Return key get a
        // pumped frame each, so valueChanged is logged before endEdit.
        engine.Input.TypeText("hi");
        Pumped();
        engine.Input.PressKey(Key.Return);
        Pumped();
        Assert.EndsWith("(confirmed)", Lua("samples.lines[1].Content"));
        Assert.StartsWith("endEdit on field", Lua("samples.lines[1].Content"));
        Assert.StartsWith("valueChanged on field", Lua("samples.lines[2].Content"));

        float listY = float.Parse(Lua("tostring(samples.rows.AnchoredPosition.Y)"), System.Globalization.CultureInfo.InvariantCulture);
        // DragBy steps its frames without pumping, so the single update after it delivers both the
        // begin and the end of the drag. The 60 pixels equal 160 reference units, well above the
        // 20 required below.
        DragBy((PanelX + 400) * Scale, (PanelY + 700) * Scale, 0, 60);
        env.DoString("pump:update()");
        Assert.StartsWith("strip drag end", Lua("samples.lines[1].Content"));
        Assert.StartsWith("strip drag begin", Lua("samples.lines[2].Content"));
        float movedY = float.Parse(Lua("tostring(samples.rows.AnchoredPosition.Y)"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(movedY > listY + 20, "the list moved from " + listY + " to " + movedY);
    }
}
