using Brisa.Engine;
using Brisa.Engine.Components;
using Brisa.Engine.Platform;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;
using com.corvane.brisa.orbal;

/// <summary>
/// The scripts' way into the platform SDK and the application's Java layer: each operation is one synchronous call of
/// a named Java method with a fixed argument list, as a static call, a call on the singleton of "getInst", a call on
/// the activity in "currentActivity", or nothing on this platform. A failing Java call raises to the caller once the
/// references it opened are released. Arguments and results are never logged: some are keys and secrets.
/// </summary>
[LuaBinding]
[Brisa.Engine.Serialization.Authorable]
public sealed class NativeBridge : Behaviour
{
    /// <summary>The platform SDK's class: static methods and the singleton of "getInst".</summary>
    public const string SDK_U3D_CLASS = "com.corvane.cvplexa.base.SdkU3d";
    /// <summary>The platform SDK's manager class, reached through its singleton.</summary>
    public const string SDK_SDKMGR_CLASS = "com.corvane.cvplexa.base.SdkMgr";
    /// <summary>The application's activity class: static methods and the activity in "currentActivity".</summary>
    public const string APP_ACTIVITY_CLASS = "com.corvane.vesk.AppActivity";
    /// <summary>The live-voice module.</summary>
    public const string VOCTO_MANAGER_CLASS = "com.corvane.vesk.VoctoManager";
    /// <summary>The photo picker.</summary>
    public const string IMAGE_PICKER_CLASS = "com.corvane.vesk.ImagePicker";
    /// <summary>Name of the singleton accessor.</summary>
    public const string getInstFunc = "getInst";

    private const string CurrentActivityField = "currentActivity";
    private const string IconFileName = "/AppIcon.png";

    /// <summary>A switch the scripts keep; nothing in the host reads it.</summary>
    public static bool isOpenLog { get => HostState.Current.NativeBridgeLog; set => HostState.Current.NativeBridgeLog = value; }

    // ---- platform SDK ----

    /// <summary>Names the node the SDK sends its messages to.</summary>
    public static void setSdkCallback(string module) => Static(SDK_U3D_CLASS, "setCallbackModule", module);
    /// <summary>Switches the SDK's debug mode.</summary>
    public static void setDebugMode(bool v) => Static(SDK_U3D_CLASS, "setDebugMode", v);
    /// <summary>Shows or hides the SDK's floating button.</summary>
    public static void cvSetFloatBtnVisible(bool v) => Static(SDK_U3D_CLASS, "cvSetFloatBtnVisible", v);
    /// <summary>Asks the SDK to check an order.</summary>
    public static void cvCheckOrder(string orderInfo) => Static(SDK_U3D_CLASS, "cvCheckOrder", orderInfo);
    /// <summary>Shares through the SDK.</summary>
    public static void cvShare(string shareInfo) => Static(SDK_U3D_CLASS, "cvShare", shareInfo);
    /// <summary>Starts the SDK's login; the result arrives as an SDK message.</summary>
    public static void cvLogin() => Singleton(SDK_U3D_CLASS, "cvLogin");
    /// <summary>Logs out of the SDK.</summary>
    public static void cvLogout() => Singleton(SDK_U3D_CLASS, "cvLogout");
    /// <summary>Opens the SDK's account manager.</summary>
    public static void cvOpenManager() => Singleton(SDK_U3D_CLASS, "cvOpenManager");
    /// <summary>Opens the SDK's exit view.</summary>
    public static void cvOpenExitView() => Singleton(SDK_U3D_CLASS, "cvOpenExitView");
    /// <summary>Switches the SDK account.</summary>
    public static void cvSwitchAccount() => Singleton(SDK_U3D_CLASS, "cvSwitchAccount");
    /// <summary>Binds a guest account.</summary>
    public static void cvGuestBind() => Singleton(SDK_U3D_CLASS, "cvGuestBind");
    /// <summary>Tells the SDK the game's own login succeeded.</summary>
    public static void cvGameLoginSuccess() => Singleton(SDK_U3D_CLASS, "cvGameLoginSuccess");
    /// <summary>Asks the SDK to end the application.</summary>
    public static void exit() => Singleton(SDK_U3D_CLASS, "exit");
    /// <summary>Uploads the user information set before.</summary>
    public static void cvUpLoadUserInfo() => Singleton(SDK_U3D_CLASS, "cvUpLoadUserInfo");
    /// <summary>Starts the SDK's real-name registration.</summary>
    public static void cvDoSdkRealNameRegister() => Singleton(SDK_U3D_CLASS, "cvDoSdkRealNameRegister");
    /// <summary>Asks the SDK for its announcements.</summary>
    public static void cvGetAnnouncementInfo() => Singleton(SDK_U3D_CLASS, "cvGetAnnouncementInfo");
    /// <summary>An SDK property as text.</summary>
    public static string getPropStr(string prop) => Singleton<string>(SDK_U3D_CLASS, "getPropStr", prop);
    /// <summary>Sets an SDK property as text.</summary>
    public static void setPropStr(string prop, string val) => Singleton(SDK_U3D_CLASS, "setPropStr", prop, val);
    /// <summary>An SDK property as an int, or <paramref name="defaultVal"/>.</summary>
    public static int getPropInt(string prop, int defaultVal) => Singleton<int>(SDK_U3D_CLASS, "getPropInt", prop, defaultVal);
    /// <summary>Sets an SDK property as an int.</summary>
    public static void setPropInt(string prop, int val) => Singleton(SDK_U3D_CLASS, "setPropInt", prop, val);
    /// <summary>Whether the SDK has a feature.</summary>
    public static bool hasFeature(string feature) => Singleton<bool>(SDK_U3D_CLASS, "hasFeature", feature);
    /// <summary>Whether an SDK account is logged in.</summary>
    public static bool hasLogin() => Singleton<bool>(SDK_U3D_CLASS, "hasLogin");
    /// <summary>The login's kind as a number; for the host only.</summary>
    [LuaIgnore] public static int getAuthType() => Singleton<int>(SDK_U3D_CLASS, "getAuthType");
    /// <summary>The login's kind as a name.</summary>
    public static string getAuthTypeName() => Singleton<string>(SDK_U3D_CLASS, "getAuthTypeName");
    /// <summary>The SDK's channel.</summary>
    public static string getChannel() => Singleton<string>(SDK_U3D_CLASS, "getChannel");
    /// <summary>The application's channel.</summary>
    public static string getAppChannel() => Singleton<string>(SDK_U3D_CLASS, "getAppChannel");
    /// <summary>Sets a user-information value.</summary>
    public static void setUserInfo(string prop, string val) => Singleton(SDK_U3D_CLASS, "setUserInfo", prop, val);
    /// <summary>A user-information value.</summary>
    public static string getUserInfo(string prop) => Singleton<string>(SDK_U3D_CLASS, "getUserInfo", prop);
    /// <summary>Whether the SDK holds a notification.</summary>
    public static bool cvHasNotification() => Singleton<bool>(SDK_U3D_CLASS, "cvHasNotification");
    /// <summary>Reports data to the SDK.</summary>
    public static int DRPF(string strJson) => Singleton<int>(SDK_U3D_CLASS, "DRPF", strJson);
    /// <summary>Tracks a custom event.</summary>
    public static void cvTrackCustomEvent(string eventName, string json) => Singleton(SDK_U3D_CLASS, "cvTrackCustomEvent", eventName, json);
    /// <summary>Shows the SDK's compact view.</summary>
    public static void cvShowCompactView(bool onlyConfirm) => Singleton(SDK_U3D_CLASS, "cvShowCompactView", onlyConfirm);
    /// <summary>Calls an extension of the SDK.</summary>
    public static void cvExtendFunc(string jsonStr) => Singleton(SDK_U3D_CLASS, "cvExtendFunc", jsonStr);
    /// <summary>Makes a QR code image.</summary>
    public static void cvCreateQRCode(string content, int width, int height, string fileName, string logo) =>
        Singleton(SDK_U3D_CLASS, "cvCreateQRCode", content, width, height, fileName, logo);
    /// <summary>Reads a QR code image.</summary>
    public static void cvScannerQRCode(string qrCodeFile) => Singleton(SDK_U3D_CLASS, "cvScannerQRCode", qrCodeFile);
    /// <summary>Whether the SDK offers a platform.</summary>
    public static bool cvHasPlatform(string platform) => Singleton<bool>(SDK_U3D_CLASS, "cvHasPlatform", platform);
    /// <summary>The SDK's version for a channel.</summary>
    public static string getSDKVersion(string channel) => Singleton<string>(SDK_U3D_CLASS, "getSDKVersion", channel);
    /// <summary>Whether the SDK's manager offers a platform.</summary>
    public static bool hasPlatform(string platformName) => Singleton<bool>(SDK_SDKMGR_CLASS, "cvHasPlatform", platformName);

    // ---- application activity, static ----

    /// <summary>Names the node the activity sends its messages to.</summary>
    public static void setNativeCallback(string module) => Static(APP_ACTIVITY_CLASS, "setCallbackModule", module);
    /// <summary>Starts the activity's side.</summary>
    public static void init() => Static(APP_ACTIVITY_CLASS, "init");

    /// <summary>Asks for the TXT records of <paramref name="url"/>; they arrive as a message, so the answer is always true.</summary>
    public static bool FetchTXTRecords(string url)
    {
        Static(APP_ACTIVITY_CLASS, "fetchTXTRecords", url);
        return true;
    }

    /// <summary>Whether the device is an emulator.</summary>
    public static bool isEmulator() => Static<bool>(APP_ACTIVITY_CLASS, "isEmulator");
    /// <summary>The device identifier of the platform SDK.</summary>
    public static string getPlexaDeviceId() => Static<string>(APP_ACTIVITY_CLASS, "getPlexaDeviceId");
    /// <summary>The transaction id.</summary>
    public static string getTransid() => Static<string>(APP_ACTIVITY_CLASS, "getTransid");
    /// <summary>The phone's IMEI.</summary>
    public static string getMobileIMEI() => Static<string>(APP_ACTIVITY_CLASS, "getMobileIMEI");
    /// <summary>The push registration id.</summary>
    public static string getRegid() => Static<string>(APP_ACTIVITY_CLASS, "getRegid");
    /// <summary>The URL the application was opened with.</summary>
    public static string getOpenUrl() => Static<string>(APP_ACTIVITY_CLASS, "getOpenUrl");
    /// <summary>The device description.</summary>
    public static string getDevicesInfo() => Static<string>(APP_ACTIVITY_CLASS, "getDevicesInfo");
    /// <summary>The storage directory (Java "getExternalStorageDirectory").</summary>
    public static string getStorageDirectory() => Static<string>(APP_ACTIVITY_CLASS, "getExternalStorageDirectory");
    /// <summary>Reviews a nickname (Java "reviewNickname").</summary>
    public static string reviewNickName(string nickname) => Static<string>(APP_ACTIVITY_CLASS, "reviewNickname", nickname);
    /// <summary>Reviews a text.</summary>
    public static string reviewWords(string content, string level, string channel) => Static<string>(APP_ACTIVITY_CLASS, "reviewWords", content, level, channel);
    /// <summary>Vibrates for <paramref name="milliseconds"/>.</summary>
    public static void handleVibrate(int milliseconds) => Static(APP_ACTIVITY_CLASS, "handleVibrate", milliseconds);
    /// <summary>Hands an application update to the platform.</summary>
    public static void handleAndroidAPKUpdateEvent(string apkUrl) => Static(APP_ACTIVITY_CLASS, "handleAndroidAPKUpdateEvent", apkUrl);
    /// <summary>Uploads player information.</summary>
    public static void handleUploadPlayerInfo(string playerInfo, string eventType) => Static(APP_ACTIVITY_CLASS, "handleUploadPlayerInfo", playerInfo, eventType);
    /// <summary>Restarts the SDK's environment.</summary>
    public static void restartEnvironmentSDK() => Static(APP_ACTIVITY_CLASS, "restartEnvironmentSDK");
    /// <summary>Tells the platform a join by URL finished; the URL stays here.</summary>
    public static void HandleUrlJoinGameFinish(string url) => Static(APP_ACTIVITY_CLASS, "HandleUrlJoinGameFinish");
    /// <summary>Shows a prompt (Java "showHandlerMsg").</summary>
    public static void showPromptMsg(string msg) => Static(APP_ACTIVITY_CLASS, "showHandlerMsg", msg);
    /// <summary>Ends the application.</summary>
    public static void exitApplication() => Static(APP_ACTIVITY_CLASS, "exitApplication");

    /// <summary>
    /// The path of the application's icon in the storage directory, written there from the platform's PNG bytes
    /// when no file is there yet (an existing one is kept). The bytes go to a temporary file that is then renamed, so
    /// a failed write leaves no partial icon. An empty storage directory is refused with a log and gives "".
    /// </summary>
    public static string getIconPath()
    {
        byte[] icon = Static<byte[]>(APP_ACTIVITY_CLASS, "getAppIcon");
        string folder = getStorageDirectory();
        if (string.IsNullOrEmpty(folder))
        {
            Brisa.Engine.Logging.Log.Error("getIconPath: the storage directory is empty; the icon is not written to the file-system root");
            return "";
        }
        string path = folder + IconFileName;
        if (File.Exists(path)) return path;
        if (icon is not { Length: > 0 }) throw new InvalidDataException($"getIconPath: the platform gave no icon bytes for {path}");
        try
        {
            Brisa.Files.AtomicFile.Write(path, icon);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"getIconPath: the icon could not be written to {path}: {e.Message}", e);
        }
        return path;
    }

    // ---- application activity, on the current activity ----

    /// <summary>Whether a permission is granted.</summary>
    public static bool checkPermission(string permission) => Activity<bool>("checkPermission", permission);
    /// <summary>Asks for permissions; the answer arrives as a message.</summary>
    public static void requestPermissions(string permissions, string permExplanation) => Activity("requestPermissions", permissions, permExplanation);
    /// <summary>Hides the splash screen (Java "onHideSplash").</summary>
    public static void HideSplash() => Activity("onHideSplash");
    /// <summary>Tries to leave the application.</summary>
    public static void tryExit() => Activity("tryExit");
    /// <summary>Tells the activity the SDK's exit view failed (Java "onOpenExitViewFailed").</summary>
    public static void exitViewFailed() => Activity("onOpenExitViewFailed");

    // ---- live voice ----

    /// <summary>Starts the live voice.</summary>
    public static int startVoice(bool autoStart) => Static<int>(VOCTO_MANAGER_CLASS, "startVoice", autoStart);
    /// <summary>Sends a voice command; only the context reaches Java, the buffer size stays here.</summary>
    public static string controlVoice(string jsonStr, int buffSize, int context) => Static<string>(VOCTO_MANAGER_CLASS, "controlVoice", jsonStr, context);
    /// <summary>The voice module's data; only the context reaches Java, the buffer size stays here.</summary>
    public static string getJsonData(int buffSize, int context) => Static<string>(VOCTO_MANAGER_CLASS, "getJsonData", context);
    /// <summary>Stops the live voice.</summary>
    public static int stopVoice() => Static<int>(VOCTO_MANAGER_CLASS, "stopVoice");

    // ---- photo picker ----

    /// <summary>Picks a photo from the album; the result arrives as a message.</summary>
    public static void selectPhotoFromAlbum(bool canCutPhoto) => Static(IMAGE_PICKER_CLASS, "selectPhotoFromAlbum", canCutPhoto);
    /// <summary>Takes a photo; the result arrives as a message.</summary>
    public static void takePhoto(bool canCutPhoto) => Static(IMAGE_PICKER_CLASS, "takePhoto", canCutPhoto);
    /// <summary>Compresses an image file.</summary>
    public static void compressImage(string path) => Static(IMAGE_PICKER_CLASS, "compressImage", path);

    // ---- screen utility ----

    /// <summary>Hides the system status bar (static "hideStatusBar" of the screen utility).</summary>
    public static void cvHideStatusBar() => CSBridge.cvHideStatusBar();

    // ---- nothing on this platform ----

    /// <summary>Nothing on this platform.</summary>
    public static void setSdk(string sdk) { }
    /// <summary>Nothing on this platform.</summary>
    public static void CallJavaFunc(string className, string funcName, bool isInstance, object? args) { }
    /// <summary>Nothing on this platform.</summary>
    public static void setGameAUStatus(int isOpening) { }
    /// <summary>Nothing on this platform.</summary>
    public static void openAppStoreGrade(string url) { }
    /// <summary>Nothing on this platform.</summary>
    public static void openUrl(string url) { }
    /// <summary>Nothing on this platform.</summary>
    public static void requestReview(string url) { }
    /// <summary>Nothing on this platform.</summary>
    public static void uploadUserInfo() { }
    /// <summary>False on this platform.</summary>
    public static bool isInAppReviewAvailable() => false;
    /// <summary>1 on this platform.</summary>
    public static int getIOSPermissions(int type) => 1;

    // ---- call shapes ----

    private static void Static(string cls, string method, params object?[] args) => PlatformBridge.CallStaticMethod(cls, method, args);

    private static T Static<T>(string cls, string method, params object?[] args) => PlatformBridge.CallStaticMethod<T>(cls, method, args);

    private static void Singleton(string cls, string method, params object?[] args)
    {
        using var type = Open(cls);
        using var instance = Instance(type);
        instance.Call(method, args);
    }

    private static T Singleton<T>(string cls, string method, params object?[] args)
    {
        using var type = Open(cls);
        using var instance = Instance(type);
        return instance.Call<T>(method, args);
    }

    private static void Activity(string method, params object?[] args)
    {
        using var type = Open(APP_ACTIVITY_CLASS);
        using var activity = CurrentActivity(type);
        activity.Call(method, args);
    }

    private static T Activity<T>(string method, params object?[] args)
    {
        using var type = Open(APP_ACTIVITY_CLASS);
        using var activity = CurrentActivity(type);
        return activity.Call<T>(method, args);
    }

    private static JavaClass Open(string cls) => GameEngine.Current.Java.OpenClass(cls);

    private static JavaObject Instance(JavaClass type) =>
        type.CallStatic<JavaObject>(getInstFunc) ?? throw new JavaException($"{type.ClassName}.{getInstFunc} returned null");

    private static JavaObject CurrentActivity(JavaClass type) =>
        type.GetStatic<JavaObject>(CurrentActivityField) ?? throw new JavaException($"{type.ClassName}.{CurrentActivityField} is null");
}
