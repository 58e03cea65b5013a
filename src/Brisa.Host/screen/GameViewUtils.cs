using Brisa.Lua.Binding;

namespace Brisa.Host.Screen;

/// <summary>The editor's game-view size, which a device does not have.</summary>
[LuaBinding]
public static class GameViewUtils
{
    /// <summary>Does nothing on a device.</summary>
    public static void UpdateScreenSize(int width, int height) { }

    /// <summary>No game view on a device: all three are 0 and the answer is false.</summary>
    public static bool GetCurSize(out int width, out int height, out float aspect)
    {
        width = height = 0;
        aspect = 0;
        return false;
    }
}
