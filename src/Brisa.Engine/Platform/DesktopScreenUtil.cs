namespace Brisa.Engine.Platform;

/// <summary>
/// The screen utility "com.corvane.brisa.ScreenUtil" as a desktop device answers it: no status bar, and the notch and
/// insets of the screen's <see cref="ScreenInfo.Cutout"/> (none on a plain desktop).
/// </summary>
internal static class DesktopScreenUtil
{
    public static FakeJavaClass ScreenUtil(ScreenInfo screen, PlatformInfo platform) =>
        new FakeJavaClass(JavaBridge.ScreenUtilClass)
            .Static("setStatusBar", (object?)null)
            .Static("hideStatusBar", (object?)null)
            .Static("hasNotchInScreen", _ => screen.Cutout is not null)
            .Static("getDangerTopHeight", _ => screen.Cutout?.Top ?? 0)
            .Static("getSafeAreaInfo", _ => SafeAreaInfo(screen.Cutout ?? default, platform.DeviceModel))
            .Static("getPPI", _ => (int)MathF.Round(screen.Dpi))
            .Static("getPhysicalWidth", _ => screen.NativeWidth)
            .Static("getPhysicalHeight", _ => screen.NativeHeight);

    private static string SafeAreaInfo(DisplayInsets c, string model) => new System.Text.Json.Nodes.JsonObject
    {
        ["top"] = c.Top, ["bottom"] = c.Bottom, ["left"] = c.Left, ["right"] = c.Right, ["model"] = model,
    }.ToJsonString();
}
