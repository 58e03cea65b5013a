/*
 * Checks how the launcher hides the phone's status bar or matches its colour to the screen, and
 * the bridge functions that pass such requests to Java. Most launcher tests call StatusBarStep
 * directly, one call standing for one end of frame, while two let the world's own loop run it.
 * Outgoing calls are read back from the engine's Java call log, and PaintedFrame supplies screen
 * pixels of a known colour. The bridge tests set the platform, screen size or a fake Java class
 * first and then check the returned value or the logged call.
 */
using Brisa.Engine;
using Brisa.Engine.Loop;
using Brisa.Engine.Maths;
using Brisa.Engine.Platform;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Tests.Launch;

/// <summary>
/// Tests here set static fields of SafeAreaAdapter, and xUnit does not run tests of one collection
/// in parallel with each other.
/// </summary>
[Collection(HostStateCollection.Name)]
public class StatusBarTests
{
    private const string SetStatusBar = "com.corvane.brisa.ScreenUtil.setStatusBar";
    private const string HideStatusBar = "com.corvane.brisa.ScreenUtil.hideStatusBar";

    /// <summary>A window back end whose frame is one colour, with a marked pixel where the status-bar sample should land.</summary>
    private sealed class PaintedFrame : IEngineBackend, IScreenReadback
    {
        public Color32 Marked = new(255, 128, 0, 255);
        public Color32 Elsewhere = new(10, 10, 10, 255);
        /// <summary>
        /// Stays null until the first read, which lets a test prove that no sample was taken yet.
        /// </summary>
        public (int X, int Y)? Block;

        public Color32[] ReadScreenBlock(int x, int y, int width, int height)
        {
            Block = (x, y);
            var pixels = Enumerable.Repeat(Elsewhere, width * height).ToArray();
            var engine = Brisa.Engine.GameEngine.Current;
            // The texel that (width/5 + 2, height - 2) falls on when the block repeats.
            int col = (engine.Screen.Width / 5 + 2) % 3, row = (engine.Screen.Height - 2) % 3;
            // On a 1080 by 1920 screen the column is 218 % 3 = 2 and the row 1918 % 3 = 1, so a
            // block 3 wide is marked at index 5. The block must be at least 3 by 3 for every
            // remainder to fit.
            pixels[row * width + col] = Marked;
            return pixels;
        }

        public void PollInput(Brisa.Engine.GameEngine engine) { }
        public void BeginRender(Brisa.Engine.GameEngine engine) { }
        public void EndRender(Brisa.Engine.GameEngine engine) { }
        public void EndFrame(Brisa.Engine.GameEngine engine) { }
        public bool CloseRequested => false;
    }

    private static veskLaunch Launcher(HostWorld world) =>
        new SceneNode(world.Engine, "launcher").AddComponent<veskLaunch>();

    private static int Count(HostWorld world, string call) => world.Engine.Java.CallLog.Count(c => c.Operation == call);

    [Fact]
    public void With_the_switch_off_nothing_is_sampled_or_hidden()
    {
        using var world = new HostWorld();
        world.Engine.Backend = new PaintedFrame();
        Launcher(world);

        world.Step(frames: 20);

        Assert.Empty(world.Engine.Java.CallLog);
    }

    [Fact]
    public void With_the_switch_on_the_end_of_frame_loop_hides_a_hidden_bar_once()
    {
        using var world = new HostWorld();
        Launcher(world);
        // Set after the launcher was added, so the loop has to pick the switch up while running.
        SafeAreaAdapter.isSetStatusBar = true;

        world.Step(frames: 5);

        // Five frames pass with the bar hidden, yet only one call goes out.
        Assert.Equal(1, Count(world, HideStatusBar));
    }

    [Theory]
    [InlineData("hhh", 1)]
    [InlineData("hshsh", 3)]
    [InlineData("sss", 0)]
    [InlineData("hhsshh", 2)]
    public void Hiding_happens_once_per_hidden_period(string states, int hides)
    {
        using var world = new HostWorld();
        var launcher = Launcher(world);

        // Each letter is one step, h for hidden and s for shown. In "hhsshh" the first h hides,
        // the second does nothing, the shown steps end the period and the next h hides again,
        // giving 2.
        foreach (var s in states) launcher.StatusBarStep(barShown: s == 's');

        Assert.Equal(hides, Count(world, HideStatusBar));
    }

    [Fact]
    public void A_pending_screen_size_change_forces_one_send_per_sample_until_it_counts_down()
    {
        using var world = new HostWorld();
        world.Engine.Platform.Kind = PlatformKind.Android;
        var launcher = Launcher(world);
        SafeAreaAdapter.ScreenSizeChange = 3;

        // Headless frames all read the same colour as the last one sent; 30 fps samples every 7th end of frame.
        for (int i = 0; i < 7 * 5; i++) launcher.StatusBarStep(barShown: true);

        // The 35 steps make five samples. Three use up the counter and send although the colour is
        // unchanged; the last two find it at zero and send nothing.
        Assert.Equal(3, Count(world, SetStatusBar));
        Assert.Equal(0, SafeAreaAdapter.ScreenSizeChange);
    }

    [Theory]
    [InlineData(PlatformKind.Android, 1)]
    [InlineData(PlatformKind.IPhonePlayer, 1)]
    [InlineData(PlatformKind.LinuxPlayer, 0)]
    public void A_new_colour_is_sent_on_phones_only(PlatformKind kind, int sends)
    {
        using var world = new HostWorld();
        var frame = new PaintedFrame();
        world.Engine.Backend = frame;
        world.Engine.Platform.Kind = kind;
        var launcher = Launcher(world);

        // Six steps must not read the screen; the seventh does.
        for (int i = 0; i < 6; i++) launcher.StatusBarStep(barShown: true);
        Assert.Null(frame.Block);
        launcher.StatusBarStep(barShown: true);
        for (int i = 0; i < 7; i++) launcher.StatusBarStep(barShown: true);   // same colour again: no second send

        // The block starts at (216, 1870), a fifth of the way across and 50 pixels from the top.
        Assert.Equal((1080 / 5, 1920 - 50), frame.Block);
        // Holds for all three platforms, so the colour is remembered even where nothing is sent.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), launcher.lastColor);
        var sent = world.Engine.Java.CallLog.Where(c => c.Operation == SetStatusBar).ToList();
        Assert.Equal(sends, sent.Count);
        // The arguments go out as alpha, red, green, blue, so the marked pixel arrives as 255,
        // 255, 128, 0.
        if (sends > 0) Assert.Equal([255, 255, 128, 0], sent[0].Arguments.Cast<int>());
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, new[] { 255, 128, 0, 255 })]
    [InlineData(0f, 0.25f, 0.75f, 0.999f, new[] { 0, 64, 191, 255 })]
    public void changeStatusBar_rounds_to_the_nearest_byte_with_halves_to_even(float a, float r, float g, float b, int[] expected)
    {
        using var world = new HostWorld();

        // In the second case 63.75 becomes 64, 191.25 becomes 191 and 254.745 becomes 255.
        CSBridge.changeStatusBar(a, r, g, b);

        var call = Assert.Single(world.Engine.Java.CallLog, c => c.Operation == SetStatusBar);
        Assert.Equal(expected, call.Arguments.Cast<int>());
        Assert.Contains(world.Engine.Java.CallLog, c => c.Operation == "release");
    }

    /// <summary>
    /// Only the first case tells this rounding from rounding halves up, which would give 1; the
    /// other halves come out the same either way.
    /// </summary>
    [Theory]
    [InlineData(0.5f / 255f, 0)]     // 0.5 → 0
    [InlineData(1.5f / 255f, 2)]     // 1.5 → 2
    [InlineData(0.5f, 128)]          // 127.5 → 128
    [InlineData(1f, 255)]
    public void Channels_round_halves_to_even(float value, int expected) => Assert.Equal(expected, CSBridge.ToByte(value));

    /// <summary>
    /// The ratio is height over width: 1920 / 1080 is exactly 16:9 and does not count, 2340 / 1080
    /// is about 2.17 and does, and a landscape screen falls below 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 2340, true)]
    [InlineData(1920, 1080, false)]
    public void IsOverAspectNotIpad_is_true_above_16_to_9(int width, int height, bool expected)
    {
        using var world = new HostWorld();
        world.Engine.Screen.SetSize(width, height);
        Assert.Equal(expected, CSBridge.IsOverAspectNotIpad());
    }

    /// <summary>
    /// The same 900 by 1000 screen is wide on Android but not on Linux, so the platform decides as
    /// well as the shape.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, 900, 1000, true)]
    [InlineData(PlatformKind.Android, 1080, 1920, false)]
    [InlineData(PlatformKind.IPhonePlayer, 1080, 1920, false)]   // the desktop safe area has no bottom inset
    [InlineData(PlatformKind.LinuxPlayer, 900, 1000, false)]
    public void IsIpadWidth_by_platform(PlatformKind kind, int width, int height, bool expected)
    {
        using var world = new HostWorld();
        world.Engine.Platform.Kind = kind;
        world.Engine.Screen.SetSize(width, height);
        Assert.Equal(expected, CSBridge.IsIpadWidth());
    }

    [Fact]
    public void IsIpadWidth_on_an_ipad_with_a_home_indicator()
    {
        using var world = new HostWorld();
        world.Engine.Platform.Kind = PlatformKind.IPhonePlayer;
        world.Engine.Screen.SetSize(1536, 2732);
        // The shape is almost that of the 1080 by 1920 phone case that yields false, so the
        // reported device info, here with a bottom inset of 34, has to make the difference.
        world.Engine.Java.Register(new FakeJavaClass("com.corvane.brisa.ScreenUtil")
            .Static("getSafeAreaInfo", """{"top":"20","bottom":"34","model":"iPad13,1"}"""));
        Assert.True(CSBridge.IsIpadWidth());
    }

    [Fact]
    public void A_failing_java_call_releases_the_class_and_passes_the_error_on()
    {
        using var world = new HostWorld();
        world.Engine.Java.Register(new FakeJavaClass("com.corvane.util.DeviceUtil")
            .Static("getDeviceInfo", _ => throw new JavaException("device info unavailable")));

        var e = Assert.Throws<JavaException>(() => CSBridge.getDeviceSysInfo());

        Assert.Equal("device info unavailable", e.Message);
        // The release must be the last logged call, which shows that the class is let go even when
        // the call throws.
        Assert.Equal("release", world.Engine.Java.CallLog[^1].Operation);
    }
}
