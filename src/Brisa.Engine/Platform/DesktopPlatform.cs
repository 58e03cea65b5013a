using Brisa.Engine.Settings;

namespace Brisa.Engine.Platform;

/// <summary>Registers the Java classes a desktop answers, as a desktop platform would (the platform's README lists them).</summary>
internal static class DesktopPlatform
{
    /// <summary>The desktop SDK's settings file, inside the writable data folder.</summary>
    public static string SdkSettingsFile(AppPaths paths) => Path.Combine(paths.PersistentDataPath, "platform", "sdk.json");

    public static void Register(JavaBridge bridge, ScreenInfo screen, PlatformInfo platform, AppPaths paths, Action quit)
    {
        var callbacks = new DesktopCallbacks(bridge);
        var sdk = new DesktopSdk(new DesktopSdkSettings(SdkSettingsFile(paths)), callbacks, platform);
        bridge.Register(DesktopScreenUtil.ScreenUtil(screen, platform));
        bridge.Register(sdk.SdkU3d());
        bridge.Register(sdk.SdkMgr());
        bridge.Register(new DesktopActivity(callbacks, platform, screen, paths, quit).AppActivity());
        bridge.Register(new DesktopVoice(callbacks).VoctoManager());
        bridge.Register(new DesktopImagePicker(callbacks).ImagePicker());
        bridge.Register(new DesktopDeviceInfo(platform, paths).BrisaDeviceInfo());
        // The SDK's emulator test: a desktop is no emulator (a simulated device registers its own answer).
        bridge.Register(new FakeJavaClass(SimulatedDevice.PlexaUtilsClass).Static("isEmulator", false));
    }
}
