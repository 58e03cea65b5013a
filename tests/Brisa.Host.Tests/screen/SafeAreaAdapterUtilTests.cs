/*
 * Exercises the static safe-area helpers in two settings: a plain desktop world, where they answer
 * from the engine and leave the Java log empty, and a simulated Android phone, where they ask fake
 * Java classes. Tests that need an engine build a HostWorld, directly or through Phone, before
 * calling a helper, and dispose it at the end. Several then swap or remove a Java class to make a
 * question fail, and check the fallback value, the log and whether the answer was cached. The
 * inset arithmetic and the model matching are also checked on plain values.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Platform;
using Brisa.Host.Screen;
using Brisa.Host.Tests.Launch;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Tests.Screen;

/// <summary>
/// The helpers and SafeAreaAdapter.up_zoom are static, so sharing one xUnit collection keeps these
/// tests from running in parallel with others in it.
/// </summary>
[Collection(HostStateCollection.Name)]
public class SafeAreaAdapterUtilTests
{
    /// <summary>
    /// Operation names as the Java call log records them, class then method, so calls can be
    /// counted by exact match.
    /// </summary>
    private const string HasNotch = "com.corvane.brisa.ScreenUtil.hasNotchInScreen";
    private const string IsEmulatorCall = "com.corvane.cvplexa.base.PlexaUtils.isEmulator";

    /// <summary>
    /// Insets are scaled by screen size over native size. In the second row a top inset of 80
    /// becomes 80 × 1560 / 2340 = 53.33, leaving 1506.67, rounded to 1507. A top inset only
    /// shortens the height; y moves with the bottom inset, because the rectangle starts at the
    /// lower left.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1080, 2340, 80, 0, 0, 0, 0, 0, 1080, 2260)]
    [InlineData(720, 1560, 1080, 2340, 80, 0, 0, 0, 0, 0, 720, 1507)]
    [InlineData(1080, 2340, 2160, 4680, 0, 0, 5, 0, 2, 0, 1078, 2340)]    // x 2.5 → 2, width 1077.5 → 1078
    [InlineData(1080, 2340, 2160, 4680, 0, 0, 7, 0, 4, 0, 1076, 2340)]    // x 3.5 → 4, width 1076.5 → 1076
    [InlineData(1080, 2340, 2160, 4680, 0, 3, 0, 0, 0, 2, 1080, 2338)]    // y 1.5 → 2, height 2338.5 → 2338
    public void getSafeArea_scales_native_insets_to_the_screen_rounding_halves_to_even(
        int width, int height, int nativeWidth, int nativeHeight, int top, int bottom, int left, int right, float x, float y, float w, float h)
    {
        using var world = new HostWorld(screenWidth: width, screenHeight: height);
        (world.Engine.Screen.NativeWidth, world.Engine.Screen.NativeHeight) = (nativeWidth, nativeHeight);

        Assert.Equal(new Rect(x, y, w, h), SafeAreaAdapterUtil.getSafeArea(top, bottom, left, right));
    }

    /// <summary>
    /// With a zero side there is no usable scale, so the result is null instead of a rectangle
    /// built from a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1920, 1080, 1920)]
    [InlineData(1080, 1920, 0, 1920)]
    [InlineData(1080, 1920, 1080, 0)]
    public void Insets_on_a_zero_sided_screen_or_display_give_no_rectangle(int width, int height, int nativeWidth, int nativeHeight) =>
        Assert.Null(SafeAreaMath.InsetsToScreen(width, height, nativeWidth, nativeHeight, 80, 0, 0, 0));

    /// <summary>
    /// Dashes and slashes in the configured model do not count: "SM-G9650/DS" matches "SMG9650DS".
    /// A match in the middle is not enough, and an empty configured model matches only an empty
    /// device model, although every string ends with the empty one.
    /// </summary>
    [Theory]
    [InlineData("SM-G9650", "samsung SM-G9650", true)]
    [InlineData("G9650", "SMG9650DS", false)]
    [InlineData("abc", "abcabc", true)]        // it ends with the configured model
    [InlineData("SM-G9650/DS", "SMG9650DS", true)]
    [InlineData("", "SMG9650", false)]
    [InlineData("", "", true)]
    [InlineData("sm-g9650", "SM-G9650", false)]   // ordinal: letter case counts
    public void ConfigModel_matches_equal_models_and_a_device_model_ending_with_the_configured_one(string config, string device, bool expected) =>
        Assert.Equal(expected, SafeAreaAdapterUtil.ConfigModel(config, device));

    [Fact]
    public void The_plain_desktop_answers_without_asking_Java()
    {
        using var world = new HostWorld();

        Assert.Equal("others", SafeAreaAdapterUtil.GetCurPlatform());
        Assert.False(SafeAreaAdapterUtil.isAndroidHasNotchInScreen());
        Assert.False(SafeAreaAdapterUtil.isEmulator());
        Assert.False(SafeAreaAdapterUtil.isHuawei());
        Assert.False(SafeAreaAdapterUtil.IsShowBarStatus());
        Assert.Equal(0, SafeAreaAdapterUtil.GetSDKInt());
        Assert.Equal(0, SafeAreaAdapterUtil.GetDangerTopHeight());
        Assert.Equal(96, SafeAreaAdapterUtil.getPPI());
        Assert.Equal(1080, SafeAreaAdapterUtil.getScreenWidth());
        Assert.Equal(world.Engine.Screen.SafeArea, SafeAreaAdapterUtil.GetAndoridSafeArea());
        Assert.Equal(world.Engine.Screen.SafeArea, SafeAreaAdapterUtil.GetSamsungSafeArea());
        // Called before the log is checked, so that hiding the bar is also shown to make no Java
        // call.
        SafeAreaAdapterUtil.HideStatusBar();

        Assert.Empty(world.Engine.Java.CallLog);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Only the Windows editor maps to "win32"; the Windows player falls into "others" like the
    /// remaining desktop kinds tested here.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, "android")]
    [InlineData(PlatformKind.IPhonePlayer, "ios")]
    [InlineData(PlatformKind.WindowsEditor, "win32")]
    [InlineData(PlatformKind.OSXEditor, "OSXEditor")]
    [InlineData(PlatformKind.WindowsPlayer, "others")]
    public void GetCurPlatform_names_the_platform(PlatformKind kind, string expected)
    {
        using var world = new HostWorld();
        world.Engine.Platform.Kind = kind;
        Assert.Equal(expected, SafeAreaAdapterUtil.GetCurPlatform());
    }

    /// <summary>A simulated Android phone: its cut-out and answers come from the engine's desktop platform and the device.</summary>
    private static HostWorld Phone(DisplayInsets? cutout, bool emulator = false, int width = 1080, int height = 2340)
    {
        var world = new HostWorld(screenWidth: width, screenHeight: height);
        // The size is passed twice, for screen and native display, so insets carry over unscaled.
        // The 400 and 30 come back as the PPI and the SDK level. The caller owns the returned
        // world and must dispose it.
        new SimulatedDevice("phone", width, height, width, height, cutout, PlatformKind.Android, "BN-X80", 400, 30, emulator).Apply(world.Engine);
        return world;
    }

    [Fact]
    public void A_simulated_phone_answers_through_the_Java_classes()
    {
        using var world = Phone(new DisplayInsets(80, 0, 0, 0));

        Assert.Equal(30, SafeAreaAdapterUtil.GetSDKInt());
        Assert.True(SafeAreaAdapterUtil.isAndroidHasNotchInScreen());
        Assert.Equal(80, SafeAreaAdapterUtil.GetDangerTopHeight());
        Assert.Equal(400, SafeAreaAdapterUtil.getPPI());
        Assert.Equal(2340, SafeAreaAdapterUtil.getScreenHeight());
        // The cut-out takes 80 from the top: 2340 − 80 = 2260, with y still 0.
        Assert.Equal(new Rect(0, 0, 1080, 2260), SafeAreaAdapterUtil.GetAndoridSafeArea());
        Assert.Equal(new Rect(0, 0, 1080, 2260), SafeAreaAdapterUtil.GetSamsungSafeArea());
        Assert.False(SafeAreaAdapterUtil.isEmulator());
        // Shows that the display cut-out was really queried through the Android window classes.
        Assert.Contains("android.view.WindowInsets.getDisplayCutout", world.Engine.Java.CallLog.Select(c => $"{c.Operation}"), StringComparer.Ordinal);
    }

    [Fact]
    public void Without_a_cut_out_the_display_chain_gives_the_engine_safe_area()
    {
        using var world = Phone(cutout: null);
        // Differs from the full screen on purpose, so a rectangle computed from zero insets could
        // not pass for the fallback.
        world.Engine.Screen.SafeArea = new Rect(0, 10, 1080, 2300);

        Assert.Equal(new Rect(0, 10, 1080, 2300), SafeAreaAdapterUtil.GetSamsungSafeArea());
        Assert.False(SafeAreaAdapterUtil.isAndroidHasNotchInScreen());
    }

    /// <summary>
    /// The three descriptions fail in different ways: unparsable text, a missing "right", and a
    /// "top" that is a string instead of a number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"top":80,"bottom":0,"left":0}""")]
    [InlineData("""{"top":"80","bottom":0,"left":0,"right":0}""")]
    public void A_bad_safe_area_description_is_logged_and_gives_the_engine_safe_area(string json)
    {
        using var world = Phone(new DisplayInsets(80, 0, 0, 0));
        // Must come after Phone, which has already set up the device's own classes; this
        // registration takes the place of its ScreenUtil.
        world.Engine.Java.Register(new FakeJavaClass(JavaBridge.ScreenUtilClass).Static("getSafeAreaInfo", json));
        // The height of 2200 tells the fallback apart from the 2260 that the cut-out of 80 would
        // give.
        world.Engine.Screen.SafeArea = new Rect(0, 0, 1080, 2200);

        Assert.Equal(new Rect(0, 0, 1080, 2200), SafeAreaAdapterUtil.GetAndoridSafeArea());
        world.Step();
        Assert.Contains("GetAndoridSafeArea: the safe-area description", world.Errors);
    }

    [Theory]
    [InlineData(0, true, false)]        // no inset decided: hidden even with a notch
    [InlineData(1, true, true)]         // a notch shows the bar
    [InlineData(1, false, true)]        // 1080 × 2340 is taller than 1.95
    public void IsShowBarStatus_on_Android(double upZoom, bool notch, bool expected)
    {
        using var world = Phone(notch ? new DisplayInsets(80, 0, 0, 0) : null);
        // Zero overrides both other conditions. Without a notch the shape decides: 2340 / 1080 is
        // about 2.17, above the limit of 1.95.
        SafeAreaAdapter.up_zoom = upZoom;

        Assert.Equal(expected, SafeAreaAdapterUtil.IsShowBarStatus());
    }

    [Fact]
    public void A_failed_notch_question_is_not_cached()
    {
        using var world = Phone(new DisplayInsets(80, 0, 0, 0));
        int asked = 0;
        // The first question throws and later ones answer true. The first call therefore returns
        // false without storing it, the second asks again and stores true, and the third answers
        // from the cache.
        world.Engine.Java.Register(new FakeJavaClass(JavaBridge.ScreenUtilClass)
            .Static("hasNotchInScreen", _ => ++asked == 1 ? throw new JavaException("screen utility not ready") : true));

        Assert.False(SafeAreaAdapterUtil.isAndroidHasNotchInScreen());
        Assert.True(SafeAreaAdapterUtil.isAndroidHasNotchInScreen());
        Assert.True(SafeAreaAdapterUtil.isAndroidHasNotchInScreen());

        // Two entries: the failed question is logged as well, and the third call adds none.
        Assert.Equal(2, world.Engine.Java.CallLog.Count(c => c.Operation == HasNotch));
        world.Step();
        Assert.Contains("screen utility not ready", world.Errors);
    }

    [Fact]
    public void A_failed_emulator_question_counts_as_an_emulator_once_and_is_asked_again()
    {
        using var world = Phone(cutout: null);
        // Without the class the question cannot be put at all, which the helper answers with true
        // while leaving hasGetEmulator false.
        world.Engine.Java.Unregister(SimulatedDevice.PlexaUtilsClass);

        Assert.True(SafeAreaAdapterUtil.isEmulator());
        Assert.True(SafeAreaAdapterUtil.isEmulator());
        Assert.False(SafeAreaAdapterUtil.hasGetEmulator);

        world.Engine.Java.Register(new FakeJavaClass(SimulatedDevice.PlexaUtilsClass).Static("isEmulator", false));
        Assert.False(SafeAreaAdapterUtil.isEmulator());
        Assert.False(SafeAreaAdapterUtil.isEmulator());

        // Only one of the four calls reached Java: the first two found no class, and the fourth
        // used the cached false.
        Assert.Equal(1, world.Engine.Java.CallLog.Count(c => c.Operation == IsEmulatorCall));
        world.Step();
        // Two failures give a single message, so repeated questions do not flood the log.
        Assert.Single(world.Logged, e => e.Message.Contains("PlexaUtils", StringComparison.Ordinal));
        Assert.DoesNotContain("failed load library", world.Errors);
    }

    [Fact]
    public void An_activity_without_a_context_logs_failed_load_library()
    {
        using var world = Phone(cutout: null);
        // The activity exists but returns null as its context, a different failure from a missing
        // class and one with its own message.
        world.Engine.Java.Register(new FakeJavaClass("com.corvane.vesk.AppActivity")
            .Field("currentActivity", new FakeJavaObject("com.corvane.vesk.AppActivity").Method("getBaseContext", (object?)null)));

        Assert.True(SafeAreaAdapterUtil.isEmulator());
        world.Step();
        Assert.Contains("failed load library", world.Errors);
    }

    /// <summary>
    /// The limit is inclusive: 1950 / 1000 is exactly 1.95 and counts as too tall, while 1.949 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(1000, 1950, true)]
    [InlineData(1000, 1949, false)]
    public void IsHeigthTooLarge_from_1_95(int width, int height, bool expected)
    {
        using var world = new HostWorld(screenWidth: width, screenHeight: height);
        Assert.Equal(expected, SafeAreaAdapterUtil.IsHeigthTooLarge());
    }
}
