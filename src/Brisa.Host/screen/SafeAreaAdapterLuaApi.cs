using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Host.Launch;
using Brisa.Host.Screen;
using Brisa.Lua;
using Brisa.Lua.Binding;
using DeviceSafearea;

namespace com.corvane.brisa.orbal;

/// <summary>The scripts' decision of the safe rectangle: the framework's "GetSafeArea" function, or the engine's safe area.</summary>
[LuaBinding]
public static class SafeAreaAdapterLuaApi
{
    /// <summary>Name of the framework's event that decides the safe rectangle.</summary>
    public const string GetSafeAreaEvent = "GetSafeArea";

    /// <summary>
    /// Calls the framework's "GetSafeArea" with the device table and returns its rectangle clamped to the screen; the
    /// engine's safe area when none is registered, or (logged once) when it fails or returns no usable rectangle.
    /// </summary>
    public static Rect GetSafeArea(DeviceSafeareaConfig? soDeviceSafearea)
    {
        var screen = GameEngine.Current.Screen;
        if (LuaConnectProxy.GetBrisaEvent(GetSafeAreaEvent) is not { } decide) return screen.SafeArea;
        object?[] results;
        try
        {
            results = decide.Call(soDeviceSafearea);
        }
        catch (Exception e) when (e is LuaException or ObjectDisposedException)
        {
            Fallback("failed: " + e.Message);
            return screen.SafeArea;
        }
        try
        {
            if (Read(results) is not { } r)
            {
                Fallback("returned no rectangle (a table with numbers X, Y, Width and Height)");
                return screen.SafeArea;
            }
            if (SafeAreaMath.Clamp(r.X, r.Y, r.Width, r.Height, screen.Width, screen.Height, out string? why) is not { } clamped)
            {
                Fallback($"returned an unusable rectangle {r}: {why}");
                return screen.SafeArea;
            }
            return clamped;
        }
        finally
        {
            foreach (var v in results) (v as LuaReference)?.Dispose();
        }
    }

    private static Rect? Read(object?[] results)
    {
        if (results.Length == 0) return null;
        if (results[0] is Rect rect) return rect;
        if (results[0] is not LuaTable t) return null;
        try
        {
            return Number(t["X"]) is { } x && Number(t["Y"]) is { } y && Number(t["Width"]) is { } w && Number(t["Height"]) is { } h
                ? new Rect(x, y, w, h)
                : null;
        }
        catch (LuaException)
        {
            return null;
        }
    }

    private static float? Number(object? v) => v switch
    {
        long l => l,
        double d => (float)d,
        int i => i,
        float f => f,
        _ => null,
    };

    private static void Fallback(string what)
    {
        var state = HostState.Current.SafeArea;
        if (state.BadSafeAreaLogged) return;
        state.BadSafeAreaLogged = true;
        Log.Error($"{GetSafeAreaEvent} {what}; the engine's safe area is used (logged once)");
    }
}
