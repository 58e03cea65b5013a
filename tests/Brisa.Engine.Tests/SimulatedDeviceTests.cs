using Brisa.Engine.Maths;
using Brisa.Engine.Platform;

namespace Brisa.Engine.Tests;

/// <summary>A device simulated on the desktop: its cut-out turns with it and the desktop's Java answers follow it.</summary>
public sealed class SimulatedDeviceTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private static readonly SimulatedDevice Notched =
        new("n", 1080, 2340, 1440, 3120, new DisplayInsets(80, 20, 0, 0), PlatformKind.Android, "BN-X80", 400, 30, Emulator: false);

    [Theory]
    [InlineData(1080, 2340, 1440, 3120, 80, 20, 0, 0, 0, 15, 1080, 2265)]    // 80 and 20 native at 0.75: 60 and 15
    [InlineData(2340, 1080, 3120, 1440, 0, 0, 80, 20, 60, 0, 2265, 1080)]
    [InlineData(1080, 2340, 2160, 4680, 5, 3, 0, 0, 0, 2, 1080, 2336)]       // 2.5 and 1.5: halves to even
    public void The_safe_area_is_the_screen_less_the_scaled_cut_out(int w, int h, int nw, int nh, int top, int bottom, int left, int right, float x, float y, float sw, float sh)
    {
        var screen = _t.Engine.Screen;
        screen.SetSize(w, h);
        (screen.NativeWidth, screen.NativeHeight) = (nw, nh);
        screen.Cutout = new DisplayInsets(top, bottom, left, right);

        Assert.Equal(new Rect(x, y, sw, sh), screen.SafeArea);
        screen.SafeArea = new Rect(1, 2, 3, 4);
        Assert.Equal(new Rect(1, 2, 3, 4), screen.SafeArea);   // a safe area set wins
    }

    [Fact]
    public void Turning_moves_portrait_top_to_the_left_and_back()
    {
        var turned = Notched.Turned();

        Assert.Equal((3120, 1440, 2340, 1080), (turned.NativeWidth, turned.NativeHeight, turned.Width, turned.Height));
        Assert.Equal(new DisplayInsets(Top: 0, Bottom: 0, Left: 80, Right: 20), turned.Cutout);
        Assert.Equal(new DisplayInsets(0, 0, 60, 15), turned.ScreenInsets());
        Assert.Equal(Notched, turned.Turned());
    }

    [Fact]
    public void Applied_the_desktop_answers_as_the_device()
    {
        Notched.Apply(_t.Engine);

        var java = _t.Engine.Java;
        using (var util = java.OpenClass(JavaBridge.ScreenUtilClass))
        {
            Assert.True(util.CallStatic<bool>("hasNotchInScreen"));
            Assert.Equal(80, util.CallStatic<int>("getDangerTopHeight"));
            Assert.Equal(400, util.CallStatic<int>("getPPI"));
            Assert.Equal(3120, util.CallStatic<int>("getPhysicalHeight"));
            var info = System.Text.Json.JsonDocument.Parse(util.CallStatic<string>("getSafeAreaInfo")).RootElement;
            Assert.Equal((80, 20, 0, 0), (info.GetProperty("top").GetInt32(), info.GetProperty("bottom").GetInt32(), info.GetProperty("left").GetInt32(), info.GetProperty("right").GetInt32()));
            Assert.Equal("BN-X80", info.GetProperty("model").GetString());
        }
        using (var version = java.OpenClass(SimulatedDevice.BuildVersionClass))
            Assert.Equal(30, version.GetStatic<int>("SDK_INT"));
        using (var player = java.OpenClass("com.corvane.vesk.AppActivity"))
        using (var activity = player.GetStatic<JavaObject>("currentActivity"))
        using (var context = activity.Call<JavaObject>("getBaseContext"))
        using (var plexa = java.OpenClass(SimulatedDevice.PlexaUtilsClass))
            Assert.False(plexa.CallStatic<bool>("isEmulator", context));
        Assert.Equal(PlatformKind.Android, _t.Engine.Platform.Kind);
        Assert.Equal(new Rect(0, 15, 1080, 2265), _t.Engine.Screen.SafeArea);
    }

    [Theory]
    [InlineData(true, 80, 20)]
    [InlineData(false, 0, 0)]
    public void The_activity_chain_reaches_the_cut_out_or_none(bool cutout, int top, int bottom)
    {
        (Notched with { Cutout = cutout ? Notched.Cutout : null }).Apply(_t.Engine);

        using var player = _t.Engine.Java.OpenClass("com.corvane.vesk.AppActivity");
        using var activity = player.GetStatic<JavaObject>("currentActivity");
        using var window = activity.Call<JavaObject>("getWindow");
        using var view = window.Call<JavaObject>("getCurrentFocus");
        using var insets = view.Call<JavaObject>("getRootWindowInsets");
        using var found = insets.Call<JavaObject>("getDisplayCutout");

        Assert.Equal(cutout, found is not null);
        if (found is not null) Assert.Equal((top, bottom), (found.Call<int>("getSafeInsetTop"), found.Call<int>("getSafeInsetBottom")));
    }
}
