/*
 * Covers SafeAreaAdapter from the size watch to the canvas alignment and the script hook. A test
 * sets up the simulated screen, then adds the adapter to a stretched panel, which adapts it at
 * once, and reads the panel's anchors as fractions of the screen. Later size changes go through
 * ScreenRig.Resize, which lets the adapter's watch see them. The safe area comes from the
 * "GetSafeArea" script if it gives a usable rectangle, and otherwise from the engine. The
 * status-bar switch and the change counter are static, so they are read from the class and not
 * from the panel.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Platform;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Tests.Launch;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Tests.Screen;

/// <summary>
/// The shared collection keeps these tests from running beside others that write the same statics,
/// such as the toLuaEvent hook.
/// </summary>
[Collection(HostStateCollection.Name)]
public class SafeAreaAdapterTests
{
    /// <summary>
    /// The name under which the rig records the Java call; the watch test counts its occurrences in
    /// JavaCalls.
    /// </summary>
    private const string HideStatusBar = "com.corvane.brisa.ScreenUtil.hideStatusBar";

    /// <summary>
    /// A panel adapted on a screen of <c>Start</c> (native 1080 × 1920 unless <c>Native</c>, cut-out top <c>Top</c>
    /// native pixels), then the sizes of <c>Steps</c>: how often it was adapted in portrait (the scripts' size-change
    /// events), the anchors it ends with, the status-bar switch, the change counter and the status bar hidden.
    /// </summary>
    public sealed record WatchCase(
        string Name, PlatformKind Kind, (int W, int H) Start, (int W, int H)[] Steps, int Top,
        int Adaptations, Rect Anchors, bool StatusBar, int Changes, int Hides, (int W, int H)? Native = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Sizes are counted from the start, which is itself left out: Steps(60, 0, 5, 1080, 1920) runs
    /// from 1080 × 1925 to 1080 × 2220.
    /// </summary>
    private static (int, int)[] Steps(int count, int dw, int dh, int w, int h) =>
        [.. Enumerable.Range(1, count).Select(i => (w + i * dw, h + i * dh))];

    /// <summary>
    /// In the 5 px case the differences are 5, 10 and then 15, the first above 10, so every third
    /// step adapts: 60 / 3 = 20. The cut-out is given in native pixels and scaled to the screen: 80
    /// × 2220 / 1920 = 92.5, taken as 92. A landscape change raises no adaptation event but counts
    /// as a change, and on Android it hides the status bar each time.
    /// </summary>
    public static TheoryData<WatchCase> WatchCases() =>
    [
        new("exactly DiffLen on both axes: counted and stored, not adapted", PlatformKind.LinuxPlayer, (1080, 1920), [(1090, 1930)], 80,
            0, Rect.MinMax(0, 0, 1, 1840f / 1920), false, 1, 0),
        new("11 px on both axes adapts", PlatformKind.LinuxPlayer, (1080, 1920), [(1091, 1931)], 80,
            1, Rect.MinMax(0, 0, 1, 1851f / 1931), true, 1, 0),
        new("10 px on one axis and 11 on the other adapts", PlatformKind.LinuxPlayer, (1080, 1920), [(1090, 1931)], 80,
            1, Rect.MinMax(0, 0, 1, 1851f / 1931), true, 1, 0),
        new("5 px steps adding up to 300 px end adapted", PlatformKind.LinuxPlayer, (1080, 1920), Steps(60, 0, 5, 1080, 1920), 80,
            20, Rect.MinMax(0, 0, 1, (2220f - 92) / 2220), true, 60, 0),
        new("a square screen is landscape: turned, the bar hidden on a phone", PlatformKind.Android, (1080, 2340), [(1500, 1500)], 80,
            0, Rect.MinMax(80f / 2340, 0, 1, 1), false, 1, 1, (1080, 2340)),
        new("a second landscape change keeps the insets", PlatformKind.Android, (1080, 2340), [(2340, 1080), (2200, 1080)], 80,
            0, Rect.MinMax(80f / 2340, 0, 1, 1), false, 2, 2, (1080, 2340)),
        new("back to portrait adapts to the safe area again", PlatformKind.Android, (1080, 2340), [(2340, 1080), (1080, 2340)], 80,
            1, Rect.MinMax(0, 0, 1, 2260f / 2340), true, 2, 1, (1080, 2340)),
        new("the desktop hides no status bar on a turn", PlatformKind.LinuxPlayer, (1080, 2340), [(2340, 1080)], 80,
            0, Rect.MinMax(80f / 2340, 0, 1, 1), false, 1, 0, (1080, 2340)),
    ];

    [Theory]
    [MemberData(nameof(WatchCases))]
    public void The_watch_adapts_to_changes_above_DiffLen_from_the_size_last_adapted_to(WatchCase c)
    {
        using var rig = new ScreenRig(c.Start.W, c.Start.H, c.Kind);
        // The native size and the cut-out are set before the panel is added, because adding it
        // already adapts it.
        var (nw, nh) = c.Native ?? (1080, 1920);
        (rig.Engine.Screen.NativeWidth, rig.Engine.Screen.NativeHeight) = (nw, nh);
        rig.Engine.Screen.Cutout = new DisplayInsets(c.Top, 0, 0, 0);
        // A phone that is an emulator loads no device table; the rest of its answers are the desktop's.
        rig.Engine.Java.Register(new FakeJavaClass(SimulatedDevice.PlexaUtilsClass).Static("isEmulator", true));
        int events = 0;
        // Counting starts before the panel exists, so the cases that expect 0 also show that the
        // first adaptation sends no such event.
        DULuaLegacyUtils.toLuaEvent = e => events += e == "OnScreenSizeChange" ? 1 : 0;
        var panel = rig.Stretched("Panel").AddComponent<SafeAreaAdapter>();

        foreach (var (w, h) in c.Steps)
        {
            // The screen's state is changed before Resize, since the resize is what makes the
            // watch read it. Native sides turn only in cases that name a native size.
            if (w >= h && c.Native is not null) (rig.Engine.Screen.NativeWidth, rig.Engine.Screen.NativeHeight) = (nh, nw);
            // The cut-out turns with the device: the first inset in portrait becomes the third one
            // in landscape, and a square screen counts as landscape.
            if (w >= h) rig.Engine.Screen.Cutout = new DisplayInsets(0, 0, c.Top, 0);
            else if (c.Native is not null) (rig.Engine.Screen.NativeWidth, rig.Engine.Screen.NativeHeight) = (nw, nh);
            if (w < h) rig.Engine.Screen.Cutout = new DisplayInsets(c.Top, 0, 0, 0);
            rig.Resize(w, h);
        }

        Assert.Equal(c.Adaptations, events);
        var r = panel.Panel!;
        Assert.Equal(c.Anchors.Min.X, r.AnchorMin.X, 5);
        Assert.Equal(c.Anchors.Min.Y, r.AnchorMin.Y, 5);
        Assert.Equal(c.Anchors.Max.X, r.AnchorMax.X, 5);
        Assert.Equal(c.Anchors.Max.Y, r.AnchorMax.Y, 5);
        Assert.Equal(c.StatusBar, SafeAreaAdapter.isSetStatusBar);
        Assert.Equal(c.Changes, SafeAreaAdapter.ScreenSizeChange);
        // lastScreenSize follows changes that were not adapted to as well, so it is not the size
        // that DiffLen is measured from: in the 5 px case it would never be more than 5 away.
        Assert.Equal(new Vector2(c.Steps[^1].W, c.Steps[^1].H), panel.lastScreenSize);
        Assert.Equal(c.Hides, rig.JavaCalls.Count(o => o == HideStatusBar));
        if (c.Kind != PlatformKind.Android) Assert.Empty(rig.JavaCalls);
    }

    /// <summary>
    /// In portrait, a screen at least as tall as 1080 × 1920 matches the width (0) and a squatter
    /// one the height (1). In landscape, 2340 × 1080 is wider than the design and matches the
    /// height, while 1920 × 1080 and the square match the width.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 1800, 1f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2340, 1080, 1f)]
    [InlineData(1500, 1500, 0f)]
    public void Canvas_alignment_matches_width_or_height_by_the_shape(int width, int height, float match)
    {
        using var rig = new ScreenRig(width, height);
        // Neither expected value is 0.5, so a call that wrote nothing would be noticed.
        rig.Scaler.MatchWidthOrHeight = 0.5f;

        SafeAreaAdapter.AlignCanvas();

        Assert.Equal(match, rig.Scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_world_space_canvas_named_Canvas_is_not_aligned_and_the_missing_UI_canvas_is_logged()
    {
        using var rig = new ScreenRig(1080, 1800);
        rig.CanvasNode.Parent!.Name = "Elsewhere";
        rig.CanvasNode.GetComponent<Canvas>()!.RenderMode = RenderMode.WorldSpace;

        SafeAreaAdapter.AlignCanvas();
        rig.World.Step();

        // A screen of 1080 × 1800 would get 1 if it were aligned, so 0 shows that the scaler was
        // left alone.
        Assert.Equal(0f, rig.Scaler.MatchWidthOrHeight);
        Assert.Contains("no screen-space UI canvas", rig.World.Errors);
    }

    /// <summary>
    /// The top gap 1 − 0.9 = 0.1 becomes the left anchor, and the bottom gap of 0.05 is taken off
    /// the right one, giving 0.95.
    /// </summary>
    [Fact]
    public void Turning_sideways_makes_the_top_inset_the_left_one_and_spans_the_height()
    {
        using var rig = new ScreenRig(2340, 1080);
        var adapter = rig.Stretched("Panel").AddComponent<SafeAreaAdapter>();
        var r = adapter.Panel!;
        (r.AnchorMin, r.AnchorMax) = (new Vector2(0, 0.05f), new Vector2(1, 0.9f));

        adapter.RefreshFromPortraitToLandscape(1, 1);

        Assert.Equal(0.1f, r.AnchorMin.X, 5);
        Assert.Equal(0f, r.AnchorMin.Y);
        Assert.Equal(0.95f, r.AnchorMax.X, 5);
        Assert.Equal(1f, r.AnchorMax.Y);
    }

    [Fact]
    public void A_panel_created_in_landscape_takes_the_side_inset()
    {
        using var rig = new ScreenRig(2340, 1080);
        // The area starts at 80 and ends at 80 + 2260 = 2340, the screen's right edge, so only the
        // left anchor moves.
        rig.Engine.Screen.SafeArea = new Rect(80, 0, 2260, 1080);

        var r = rig.Stretched("Panel").AddComponent<SafeAreaAdapter>().Panel!;

        Assert.Equal(80f / 2340, r.AnchorMin.X, 5);
        Assert.Equal((0f, 1f, 1f), (r.AnchorMin.Y, r.AnchorMax.X, r.AnchorMax.Y));
    }

    /// <summary>
    /// The 40 px at each side are ignored and the anchors span the full width; vertically they run
    /// from 100 to 100 + 1700 = 1800. LastSafeArea still keeps the whole rectangle, sides included.
    /// </summary>
    [Fact]
    public void Without_GetSafeArea_the_engine_safe_area_applies_vertically_only()
    {
        using var rig = new ScreenRig(1080, 1920);
        rig.Engine.Screen.SafeArea = new Rect(40, 100, 1000, 1700);

        var adapter = rig.Stretched("Panel").AddComponent<SafeAreaAdapter>();

        var r = adapter.Panel!;
        Assert.Equal(new Vector2(0, 100f / 1920), r.AnchorMin);
        Assert.Equal(new Vector2(1, 1800f / 1920), r.AnchorMax);
        Assert.Equal(new Rect(40, 100, 1000, 1700), adapter.LastSafeArea);
    }

    /// <summary>
    /// Clamping cuts the edges rather than moving the rectangle: Y −5 with height 1800 ends at
    /// 1795, so the height becomes 1795, and the right edge 1980 is cut to 1080. The last function
    /// returns a table only for nil, so any other argument would fail the case.
    /// </summary>
    public static TheoryData<string, string, Rect> ScriptResults() => new()
    {
        { "a rectangle table", "function(cfg) return { X = 0, Y = 60, Width = 1080, Height = 1740 } end", new Rect(0, 60, 1080, 1740) },
        { "a rectangle past the screen is clamped", "function(cfg) return { X = -20, Y = -5, Width = 2000, Height = 1800 } end", new Rect(0, 0, 1080, 1795) },
        { "the device table is passed (nil on the desktop)", "function(cfg) if cfg == nil then return { X = 0, Y = 0, Width = 1080, Height = 1800 } end end", new Rect(0, 0, 1080, 1800) },
    };

    [Theory]
    [MemberData(nameof(ScriptResults))]
    public void GetSafeArea_returns_the_scripts_rectangle(string what, string function, Rect expected)
    {
        using var rig = new ScreenRig(1080, 1920);
        rig.GetSafeArea(function);

        Assert.True(SafeAreaAdapterLuaApi.GetSafeArea(null) == expected, what);
    }

    /// <summary>
    /// The bad answers are a string, a NaN width, a width in words, a rectangle wholly to the right
    /// of the 1080 px screen, a raised error and no result at all.
    /// </summary>
    [Theory]
    [InlineData("function(cfg) return 'tall' end")]
    [InlineData("function(cfg) return { X = 0, Y = 0, Width = 0/0, Height = 100 } end")]
    [InlineData("function(cfg) return { X = 0, Y = 0, Width = 'wide', Height = 100 } end")]
    [InlineData("function(cfg) return { X = 2000, Y = 0, Width = 10, Height = 100 } end")]
    [InlineData("function(cfg) error('no table for this device') end")]
    [InlineData("function(cfg) end")]
    public void A_bad_GetSafeArea_result_logs_once_and_the_engine_safe_area_applies(string function)
    {
        using var rig = new ScreenRig(1080, 1920);
        rig.Engine.Screen.SafeArea = new Rect(0, 0, 1080, 1800);
        rig.GetSafeArea(function);
        var adapter = rig.Stretched("Panel").AddComponent<SafeAreaAdapter>();

        // With the adaptation on adding, the script is given three occasions to fail, yet a single
        // message is allowed.
        adapter.RefreshImmediately();
        adapter.RefreshImmediately();
        rig.World.Step();

        Assert.Equal(new Vector2(1, 1800f / 1920), adapter.Panel!.AnchorMax);
        Assert.Single(rig.World.Logged, e => e.Message.StartsWith("GetSafeArea ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Neither the direct call nor the frame after it may throw; the error names the node, Holder,
    /// so that the panel can be found.
    /// </summary>
    [Fact]
    public void A_panel_that_is_gone_is_logged_and_skipped()
    {
        using var rig = new ScreenRig(1080, 1920);
        var adapter = rig.Stretched("Holder").AddComponent<SafeAreaAdapter>();
        adapter.Panel = null;

        adapter.RefreshFromPortraitToLandscape(1, 1);
        rig.World.Step();

        Assert.Contains("Cannot apply safe area - no RectFrame found on Holder", rig.World.Errors);
    }
}
