using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Brisa.Engine.Platform;

/// <summary>
/// The platform SDK as a desktop answers it: "com.corvane.cvplexa.base.SdkU3d" (static methods and the singleton of
/// its "getInst") and the manager "com.corvane.cvplexa.base.SdkMgr". Logging in signs in a local account and posts the
/// result to the SDK's callback node; properties, features and platforms come from <see cref="DesktopSdkSettings"/>;
/// everything the desktop has no use for (orders, sharing, QR codes, the floating button, ...) is recorded and does
/// nothing. Texts of the posted messages: the platform's README.
/// </summary>
internal sealed class DesktopSdk(DesktopSdkSettings settings, DesktopCallbacks callbacks, PlatformInfo platform)
{
    public const string SdkClass = "com.corvane.cvplexa.base.SdkU3d";
    public const string ManagerClass = "com.corvane.cvplexa.base.SdkMgr";

    /// <summary>Name of the local account when the settings name none.</summary>
    public const string DefaultAccountName = "brisa";

    /// <summary>Answer of the channel queries when the settings give no "APP_CHANNEL".</summary>
    public const string DefaultChannel = "desktop";

    // Property keys the SDK fills in at login, as the scripts read them back.
    private const string UidKey = "UIN", NameKey = "USR_NAME", SessionKey = "SESSION", LoginStateKey = "LOGIN_STAT", ChannelKey = "APP_CHANNEL";
    private const int AuthUnlogin = 0, AuthNative = 1, LoginOk = 1;

    private readonly Dictionary<string, string> _userInfo = new(StringComparer.Ordinal);
    private volatile bool _loggedIn;

    private static readonly string[] RecordedOnly =
    [
        "cvOpenManager", "cvSwitchAccount", "cvGuestBind", "cvGameLoginSuccess", "exit", "cvUpLoadUserInfo",
        "cvDoSdkRealNameRegister", "cvGetAnnouncementInfo", "cvTrackCustomEvent", "cvShowCompactView", "cvExtendFunc",
        "cvCreateQRCode", "cvScannerQRCode",
    ];

    public FakeJavaClass SdkU3d()
    {
        var instance = new FakeJavaObject(SdkClass)
            .Method("cvLogin", _ => Login())
            .Method("cvLogout", _ => Logout())
            .Method("cvOpenExitView", _ => Post(new JsonObject { ["callbackType"] = "OnExitViewFailed" }))
            .Method("getPropStr", a => settings.GetString(JavaArgs.At<string>(a, 0, "getPropStr")) ?? "")
            .Method("setPropStr", a => JavaArgs.Void(() => settings.SetString(JavaArgs.At<string>(a, 0, "setPropStr"), JavaArgs.At<string>(a, 1, "setPropStr"))))
            .Method("getPropInt", a => settings.GetInt(JavaArgs.At<string>(a, 0, "getPropInt")) ?? JavaArgs.At<int>(a, 1, "getPropInt"))
            .Method("setPropInt", a => JavaArgs.Void(() => settings.SetInt(JavaArgs.At<string>(a, 0, "setPropInt"), JavaArgs.At<int>(a, 1, "setPropInt"))))
            .Method("hasFeature", a => settings.HasFeature(JavaArgs.At<string>(a, 0, "hasFeature")))
            .Method("hasLogin", _ => _loggedIn)
            .Method("getAuthType", _ => _loggedIn ? AuthNative : AuthUnlogin)
            .Method("getAuthTypeName", _ => _loggedIn ? "native" : "unlogin")
            .Method("getChannel", _ => Channel())
            .Method("getAppChannel", _ => Channel())
            .Method("setUserInfo", a => SetUserInfo(JavaArgs.At<string>(a, 0, "setUserInfo"), JavaArgs.At<string>(a, 1, "setUserInfo")))
            .Method("getUserInfo", a => GetUserInfo(JavaArgs.At<string>(a, 0, "getUserInfo")))
            .Method("cvHasNotification", false)
            .Method("DRPF", 0)
            .Method("cvHasPlatform", a => settings.HasPlatform(JavaArgs.At<string>(a, 0, "cvHasPlatform")))
            .Method("getSDKVersion", _ => DefaultChannel);
        foreach (var method in RecordedOnly) instance.Method(method, (object?)null);
        return new FakeJavaClass(SdkClass)
            .Static("getInst", instance)
            .Static("setCallbackModule", a => JavaArgs.Void(() => callbacks.SetSdkNode(JavaArgs.At<string>(a, 0, "setCallbackModule"))))
            .Static("setDebugMode", (object?)null)
            .Static("cvSetFloatBtnVisible", (object?)null)
            .Static("cvCheckOrder", (object?)null)
            .Static("cvShare", (object?)null);
    }

    public FakeJavaClass SdkMgr() =>
        new FakeJavaClass(ManagerClass).Static("getInst", new FakeJavaObject(ManagerClass)
            .Method("cvHasPlatform", a => settings.HasPlatform(JavaArgs.At<string>(a, 0, "cvHasPlatform"))));

    /// <summary>The local account: uid and name from the settings, else a uid made from the device and the default name.</summary>
    public (string Uid, string Name) Account()
    {
        string uid = settings.AccountUid ?? "local-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(platform.DeviceUniqueIdentifier)))[..16];
        return (uid, settings.AccountName ?? DefaultAccountName);
    }

    private object? Login()
    {
        var (uid, name) = Account();
        settings.SetString(UidKey, uid);
        settings.SetString(NameKey, name);
        settings.SetString(SessionKey, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));
        settings.SetInt(LoginStateKey, LoginOk);
        _loggedIn = true;
        return Post(new JsonObject { ["callbackType"] = "OnLoginDone", ["code"] = 0, ["uid"] = uid, ["name"] = name });
    }

    private object? Logout()
    {
        foreach (var key in new[] { UidKey, NameKey, SessionKey, LoginStateKey }) settings.Remove(key);
        _loggedIn = false;
        return Post(new JsonObject { ["callbackType"] = "onLogoutDone", ["code"] = 0 });
    }

    private object? Post(JsonObject message)
    {
        callbacks.ToSdk(message);
        return null;
    }

    private string Channel() => settings.GetString(ChannelKey) ?? DefaultChannel;

    private object? SetUserInfo(string key, string? value)
    {
        lock (_userInfo)
        {
            if (value is null) _userInfo.Remove(key);
            else _userInfo[key] = value;
        }
        return null;
    }

    private string GetUserInfo(string key)
    {
        lock (_userInfo) return _userInfo.GetValueOrDefault(key, "");
    }
}
