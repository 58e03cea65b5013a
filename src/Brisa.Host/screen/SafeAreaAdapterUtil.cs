using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Platform;
using Brisa.Host.Launch;
using Brisa.Host.Screen;
using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>
/// Device queries for the safe-area scripts: notch, emulator, density, physical size, system version, cut-out insets,
/// and native insets as screen rectangles. Java is asked only on Android (on iOS only for the safe-area description);
/// elsewhere the engine's own screen answers. Failed Java calls are logged and give 0, false or the engine's safe area.
/// </summary>
[LuaBinding]
public static partial class SafeAreaAdapterUtil
{
    /// <summary>Height over width from which a screen counts as too tall.</summary>
    public const float MAX_HEIGTH_WIDTH_SCALE = 1.95f;

    private const string ScreenUtilClass = JavaBridge.ScreenUtilClass;
    private const string BuildVersionClass = "android.os.Build$VERSION";
    private const string PlexaUtilsClass = "com.corvane.cvplexa.base.PlexaUtils";
    private const string FailedLoadLibrary = "failed load library";

    private static SafeAreaState State => HostState.Current.SafeArea;
    private static GameEngine Engine => GameEngine.Current;
    private static bool OnAndroid => Engine.Platform.Kind == PlatformKind.Android;

    /// <summary>Whether the notch answer is cached.</summary>
    public static bool hasGetAndroidHasNotchInScreenResult { get => State.NotchKnown; set => State.NotchKnown = value; }
    /// <summary>The cached notch answer.</summary>
    public static bool isAndroidHasNotchInScreenResult { get => State.HasNotch; set => State.HasNotch = value; }
    /// <summary>Whether the emulator answer is cached.</summary>
    public static bool hasGetEmulator { get => State.EmulatorKnown; set => State.EmulatorKnown = value; }
    /// <summary>The cached emulator answer.</summary>
    public static bool isEmulatorResult { get => State.IsEmulator; set => State.IsEmulator = value; }

    /// <summary>Screen height over width (single precision) is at least <see cref="MAX_HEIGTH_WIDTH_SCALE"/>.</summary>
    public static bool IsHeigthTooLarge()
    {
        var s = Engine.Screen;
        return s.Width > 0 && (float)s.Height / s.Width >= MAX_HEIGTH_WIDTH_SCALE;
    }

    /// <summary>Whether the device has a notch (cached once known; a failed question is asked again next time).</summary>
    public static bool isAndroidHasNotchInScreen()
    {
        if (State.NotchKnown) return State.HasNotch;
        if (!OnAndroid) return false;
        if (!TryStatic(ScreenUtilClass, "hasNotchInScreen", out bool notch, logFailure: !State.NotchFailureLogged))
        {
            State.NotchFailureLogged = true;
            return false;
        }
        State.HasNotch = notch;
        State.NotchKnown = true;
        return notch;
    }

    /// <summary>Height of the unsafe band at the top, in native pixels (0 off Android or on failure).</summary>
    public static int GetDangerTopHeight() => OnAndroid && TryStatic(ScreenUtilClass, "getDangerTopHeight", out int h) ? h : 0;

    /// <summary>Hides the system status bar (Android).</summary>
    public static void HideStatusBar()
    {
        if (!OnAndroid) return;
        _ = TryStatic<object?>(ScreenUtilClass, "hideStatusBar", out _);
    }

    /// <summary>Pixels per inch: Java's on Android, else the engine screen's.</summary>
    public static int getPPI() => !OnAndroid ? (int)MathF.Round(Engine.Screen.Dpi) : TryStatic(ScreenUtilClass, "getPPI", out int ppi) ? ppi : 0;

    /// <summary>Physical display width: Java's on Android, else the engine screen's native width.</summary>
    public static int getScreenWidth() => !OnAndroid ? Engine.Screen.NativeWidth : TryStatic(ScreenUtilClass, "getPhysicalWidth", out int w) ? w : 0;

    /// <summary>Physical display height: Java's on Android, else the engine screen's native height.</summary>
    public static int getScreenHeight() => !OnAndroid ? Engine.Screen.NativeHeight : TryStatic(ScreenUtilClass, "getPhysicalHeight", out int h) ? h : 0;

    /// <summary>
    /// Whether the device is an emulator: asked once of the platform SDK on Android and cached; elsewhere false. A
    /// failed question counts as an emulator for this call only (logged once) and is asked again next time.
    /// </summary>
    public static bool isEmulator()
    {
        if (State.EmulatorKnown) return State.IsEmulator;
        if (!OnAndroid) return false;
        bool log = !State.EmulatorFailureLogged;
        try
        {
            using var player = Engine.Java.OpenClass(NativeBridge.APP_ACTIVITY_CLASS);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var context = activity?.Call<JavaObject>("getBaseContext");
            if (context is null)
            {
                if (log) Log.Error(FailedLoadLibrary);
                State.EmulatorFailureLogged = true;
                return true;
            }
            using var plexa = Engine.Java.OpenClass(PlexaUtilsClass);
            bool emulator = plexa.CallStatic<bool>("isEmulator", context);
            State.IsEmulator = emulator;
            State.EmulatorKnown = true;
            return emulator;
        }
        catch (JavaException e)
        {
            if (log) Log.Exception(e);
            State.EmulatorFailureLogged = true;
            return true;
        }
    }

    /// <summary>On Android, not an emulator, and the device name holds "HUAWEI".</summary>
    public static bool isHuawei() => OnAndroid && !isEmulator() && Engine.Platform.DeviceName.Contains("HUAWEI", StringComparison.Ordinal);

    /// <summary>"android", "ios", "win32" (Windows editor), "OSXEditor" (macOS editor) or "others".</summary>
    public static string GetCurPlatform() => Engine.Platform.Kind switch
    {
        PlatformKind.Android => "android",
        PlatformKind.IPhonePlayer => "ios",
        PlatformKind.WindowsEditor => "win32",
        PlatformKind.OSXEditor => "OSXEditor",
        _ => "others",
    };

    /// <summary>Android's system version (SDK_INT of android.os.Build$VERSION); 0 elsewhere or on failure.</summary>
    public static int GetSDKInt()
    {
        if (!OnAndroid) return 0;
        try
        {
            using var version = Engine.Java.OpenClass(BuildVersionClass);
            return version.GetStatic<int>("SDK_INT");
        }
        catch (JavaException e)
        {
            Log.Exception(e);
            return 0;
        }
    }

    /// <summary>
    /// Whether the device's model matches a configured one: both reduced to their letters and digits, equal, or the
    /// device's ending with the configured one (ordinal comparison).
    /// </summary>
    public static bool ConfigModel(string config_model, string input_model)
    {
        string c = Alphanumeric(config_model ?? ""), i = Alphanumeric(input_model ?? "");
        if (string.Equals(i, c, StringComparison.Ordinal)) return true;
        return c.Length > 0 && i.EndsWith(c, StringComparison.Ordinal);
    }

    [GeneratedRegex("[0-9A-Za-z]+", RegexOptions.CultureInvariant)]
    private static partial Regex AlphanumericRuns();

    private static string Alphanumeric(string text) => string.Concat(AlphanumericRuns().Matches(text).Select(m => m.Value));

    /// <summary>
    /// Insets in native display pixels as a rectangle of the rendered screen (halves round to even); the engine's safe
    /// area while the screen or the native display has a zero side.
    /// </summary>
    public static Rect getSafeArea(int top, int bottom, int left, int right)
    {
        var s = Engine.Screen;
        return SafeAreaMath.InsetsToScreen(s.Width, s.Height, s.NativeWidth, s.NativeHeight, top, bottom, left, right) ?? s.SafeArea;
    }

    /// <summary>The safe area from the Java screen utility's description (Android); the engine's on failure or elsewhere.</summary>
    public static Rect GetAndoridSafeArea()
    {
        if (!OnAndroid) return Engine.Screen.SafeArea;
        if (!TryStatic(ScreenUtilClass, "getSafeAreaInfo", out string? json) || json is null) return Engine.Screen.SafeArea;
        try
        {
            var info = SafeAreaInfoFromAndroid.Parse(json);
            return getSafeArea(info.top, info.bottom, info.left, info.right);
        }
        catch (FormatException e)
        {
            Log.Error("GetAndoridSafeArea: " + e.Message);
            return Engine.Screen.SafeArea;
        }
    }

    /// <summary>The safe area from the display cut-out of the focused view (Android); the engine's without a cut-out, on failure or elsewhere.</summary>
    public static Rect GetSamsungSafeArea()
    {
        if (!OnAndroid) return Engine.Screen.SafeArea;
        try
        {
            using var player = Engine.Java.OpenClass(NativeBridge.APP_ACTIVITY_CLASS);
            using var activity = player.GetStatic<JavaObject>("currentActivity") ?? throw new JavaException("no current activity");
            using var window = activity.Call<JavaObject>("getWindow") ?? throw new JavaException("the activity has no window");
            using var view = window.Call<JavaObject>("getCurrentFocus") ?? throw new JavaException("no view has the focus");
            using var insets = view.Call<JavaObject>("getRootWindowInsets") ?? throw new JavaException("the focused view has no window insets");
            using var cutout = insets.Call<JavaObject>("getDisplayCutout");
            if (cutout is null) return Engine.Screen.SafeArea;
            int bottom = cutout.Call<int>("getSafeInsetBottom");
            int top = cutout.Call<int>("getSafeInsetTop");
            int left = cutout.Call<int>("getSafeInsetLeft");
            int right = cutout.Call<int>("getSafeInsetRight");
            return getSafeArea(top, bottom, left, right);
        }
        catch (JavaException e)
        {
            Log.Exception(e);
            return Engine.Screen.SafeArea;
        }
    }

    /// <summary>The scripts decided on a top inset (<c>up_zoom</c> above 0).</summary>
    public static bool IsHaveUpZoom() => SafeAreaAdapter.up_zoom > 0;

    /// <summary>Whether the system status bar shows over the game (polled by the launcher's status-bar loop).</summary>
    public static bool IsShowBarStatus()
    {
        switch (Engine.Platform.Kind)
        {
            case PlatformKind.IPhonePlayer:
                return SafeAreaAdapter.up_zoom > 0 && IosBarShown();
            case PlatformKind.Android:
                if (isEmulator() || !(SafeAreaAdapter.up_zoom > 0)) return false;
                if (isAndroidHasNotchInScreen()) return true;
                return IsHeigthTooLarge() || CSBridge.IsIpadWidth();
            default:
                return false;
        }
    }

    private static bool IosBarShown()
    {
        try
        {
            using var info = JsonDocument.Parse(CSBridge.getDeviceSafeAreaInfo());
            var root = info.RootElement;
            float bottom = Number(root, "bottom") ?? 0;
            return bottom > 0 || Number(root, "top") > 20;
        }
        catch (Exception e) when (e is JavaException or JsonException or InvalidOperationException)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>A member given as a number or as text of one; null when absent or empty.</summary>
    private static float? Number(JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var v)) return null;
        string text = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();
        if (text.Length == 0) return null;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : null;
    }

    /// <summary>A static call of a Java class; a failure is logged ("failed load library" when the class cannot be opened).</summary>
    private static bool TryStatic<T>(string className, string method, out T result, bool logFailure = true)
    {
        result = default!;
        JavaClass cls;
        try
        {
            cls = Engine.Java.OpenClass(className);
        }
        catch (JavaException)
        {
            if (logFailure) Log.Error(FailedLoadLibrary);
            return false;
        }
        using (cls)
        {
            try
            {
                if (typeof(T) == typeof(object)) cls.CallStatic(method);
                else result = cls.CallStatic<T>(method);
                return true;
            }
            catch (JavaException e)
            {
                if (logFailure) Log.Exception(e);
                return false;
            }
        }
    }
}
