using System.Text.Json;
using Brisa.Engine;
using Brisa.Engine.Platform;
using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>Screen and device queries and the status-bar colour call into the framework's Java screen and device utilities.</summary>
[LuaBinding]
public static class CSBridge
{
    private const string ScreenUtil = "com.corvane.brisa.ScreenUtil";
    private const string DeviceUtil = "com.corvane.util.DeviceUtil";

    /// <summary>Sends the status-bar colour (channels 0..1, rounded to 0..255 with halves to even) as alpha, red, green, blue.</summary>
    public static void changeStatusBar(float a, float r, float g, float b)
    {
        PlatformBridge.CallStaticMethod(ScreenUtil, "setStatusBar", ToByte(a), ToByte(r), ToByte(g), ToByte(b));
    }

    /// <summary>A channel 0..1 as 0..255, the nearest integer with halves to the even neighbour.</summary>
    public static int ToByte(float value) => (int)MathF.Round(value * 255f, MidpointRounding.ToEven);

    /// <summary>Hides the system status bar.</summary>
    public static void cvHideStatusBar()
    {
        PlatformBridge.CallStaticMethod(ScreenUtil, "hideStatusBar");
    }

    /// <summary>The device's safe-area description (a JSON object with "top", "bottom", "model").</summary>
    public static string getDeviceSafeAreaInfo()
    {
        return PlatformBridge.CallStaticMethod<string>(ScreenUtil, "getSafeAreaInfo");
    }

    /// <summary>The device's system description.</summary>
    public static string getDeviceSysInfo()
    {
        return PlatformBridge.CallStaticMethod<string>(DeviceUtil, "getDeviceInfo");
    }

    /// <summary>iOS: an iPad-like device with a home indicator and a screen wider than 3:4; Android: wider than 4:5.</summary>
    public static bool IsIpadWidth()
    {
        var engine = GameEngine.Current;
        float aspect = (float)engine.Screen.Width / engine.Screen.Height;
        switch (engine.Platform.Kind)
        {
            case PlatformKind.IPhonePlayer:
                using (var info = JsonDocument.Parse(getDeviceSafeAreaInfo()))
                {
                    var root = info.RootElement;
                    float bottom = root.TryGetProperty("bottom", out var b) && float.TryParse(b.ToString(),
                        System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0f;
                    string model = root.TryGetProperty("model", out var m) ? m.ToString() : "";
                    return bottom > 0 && model.Contains("iPad", StringComparison.Ordinal) && aspect < 0.75f;
                }
            case PlatformKind.Android:
                return aspect > 0.8f;
            default:
                return false;
        }
    }

    /// <summary>True when the screen is taller than 16:9.</summary>
    public static bool IsOverAspectNotIpad()
    {
        var screen = GameEngine.Current.Screen;
        return 9L * screen.Height > 16L * screen.Width;
    }

    /// <summary><see cref="IsIpadWidth"/> or <see cref="IsOverAspectNotIpad"/>.</summary>
    public static bool IsOverAspect() => IsIpadWidth() || IsOverAspectNotIpad();
}
