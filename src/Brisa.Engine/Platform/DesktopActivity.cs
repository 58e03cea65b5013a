using System.Text.Json.Nodes;
using Brisa.Engine.Settings;

namespace Brisa.Engine.Platform;

/// <summary>
/// The application's activity "com.corvane.vesk.AppActivity" as a desktop answers it: device facts from
/// <see cref="PlatformInfo"/>, the writable data folder as its storage directory, the App's icon, every permission
/// granted, nothing to review or filter, no phone identifiers. Leaving the application quits the engine. Texts of the
/// posted messages: the platform's README.
/// </summary>
internal sealed class DesktopActivity(DesktopCallbacks callbacks, PlatformInfo platform, ScreenInfo screen, AppPaths paths, Action quit)
{
    public const string ActivityClass = "com.corvane.vesk.AppActivity";

    private static readonly string[] RecordedOnly =
    [
        "init", "handleVibrate", "handleAndroidAPKUpdateEvent", "handleUploadPlayerInfo", "restartEnvironmentSDK",
        "HandleUrlJoinGameFinish", "showHandlerMsg",
    ];

    public FakeJavaClass AppActivity()
    {
        var activity = new FakeJavaObject(ActivityClass)
            .Method("checkPermission", true)
            .Method("requestPermissions", a => RequestPermissions(JavaArgs.At<string>(a, 0, "requestPermissions")))
            .Method("onHideSplash", (object?)null)
            .Method("tryExit", _ => Quit())
            .Method("onOpenExitViewFailed", (object?)null)
            .Method("getBaseContext", new FakeJavaObject("android.content.Context"))
            .Method("getWindow", Window());
        var cls = new FakeJavaClass(ActivityClass)
            .Field("currentActivity", activity)
            .Static("setCallbackModule", a => JavaArgs.Void(() => callbacks.SetActivityNode(JavaArgs.At<string>(a, 0, "setCallbackModule"))))
            .Static("fetchTXTRecords", a => FetchTxtRecords(JavaArgs.At<string>(a, 0, "fetchTXTRecords")))
            .Static("isEmulator", false)
            .Static("getPlexaDeviceId", _ => platform.DeviceUniqueIdentifier)
            .Static("getTransid", "")
            .Static("getMobileIMEI", "")
            .Static("getRegid", "")
            .Static("getOpenUrl", "")
            .Static("getDevicesInfo", _ => DevicesInfo())
            .Static("getExternalStorageDirectory", _ => paths.PersistentDataPath)
            .Static("reviewNickname", a => JavaArgs.At<string>(a, 0, "reviewNickname"))
            .Static("reviewWords", a => JavaArgs.At<string>(a, 0, "reviewWords"))
            .Static("exitApplication", _ => Quit())
            .Static("getAppIcon", _ => platform.AppIcon);
        foreach (var method in RecordedOnly) cls.Static(method, (object?)null);
        return cls;
    }

    /// <summary>The window chain down to the display cut-out of the screen's <see cref="ScreenInfo.Cutout"/> (none on a plain desktop).</summary>
    private FakeJavaObject Window()
    {
        var insets = new FakeJavaObject("android.view.WindowInsets").Method("getDisplayCutout", _ => screen.Cutout is { } c ? Cutout(c) : null);
        var view = new FakeJavaObject("android.view.View").Method("getRootWindowInsets", insets);
        return new FakeJavaObject("android.view.Window").Method("getCurrentFocus", view);
    }

    private static FakeJavaObject Cutout(DisplayInsets c) => new FakeJavaObject("android.view.DisplayCutout")
        .Method("getSafeInsetTop", c.Top)
        .Method("getSafeInsetBottom", c.Bottom)
        .Method("getSafeInsetLeft", c.Left)
        .Method("getSafeInsetRight", c.Right);

    private string DevicesInfo() => new JsonObject
    {
        ["model"] = platform.DeviceModel,
        ["name"] = platform.DeviceName,
        ["os"] = platform.OperatingSystemName,
        ["processor"] = platform.ProcessorType,
        ["processorCount"] = platform.ProcessorCount,
        ["graphics"] = platform.GraphicsDeviceName,
    }.ToJsonString();

    // The desktop has no resolver for TXT records: the answer says so, with no records.
    private object? FetchTxtRecords(string? url)
    {
        callbacks.ToActivity(new JsonObject
        {
            ["callbackType"] = "fetchTXTRecords",
            ["url"] = url,
            ["records"] = new JsonArray(),
            ["error"] = "not available",
        });
        return null;
    }

    private object? RequestPermissions(string? permissions)
    {
        callbacks.ToActivity(new JsonObject { ["callbackType"] = "requestPermissions", ["permissions"] = permissions, ["granted"] = true });
        return null;
    }

    private object? Quit()
    {
        quit();
        return null;
    }
}
