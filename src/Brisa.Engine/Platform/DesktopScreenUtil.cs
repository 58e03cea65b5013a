namespace Brisa.Engine.Platform;

/// <summary>The screen utility "com.corvane.brisa.ScreenUtil" as a desktop device answers it: no notch, no status bar, no insets.</summary>
internal static class DesktopScreenUtil
{
    public static FakeJavaClass ScreenUtil(ScreenInfo screen, PlatformInfo platform) =>
        new FakeJavaClass(JavaBridge.ScreenUtilClass)
            .Static("setStatusBar", (object?)null)
            .Static("hideStatusBar", (object?)null)
            .Static("hasNotchInScreen", false)
            .Static("getDangerTopHeight", 0)
            .Static("getSafeAreaInfo", _ =>
                $"{{\"top\":0,\"bottom\":0,\"left\":0,\"right\":0,\"model\":{System.Text.Json.JsonSerializer.Serialize(platform.DeviceModel)}}}")
            .Static("getPPI", _ => (int)MathF.Round(screen.Dpi))
            .Static("getPhysicalWidth", _ => screen.NativeWidth)
            .Static("getPhysicalHeight", _ => screen.NativeHeight);
}
