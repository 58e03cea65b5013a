using System.Reflection;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Lua.Binding;

/// <summary>Developer switches for the scripts.</summary>
[LuaBinding]
public static class DebugAPI
{
    /// <summary>Name of the node that carries the main camera.</summary>
    public const string MainCameraNode = "Main Camera";

    /// <summary>Shows or hides a layer in the main camera: sets or clears bit <c>1 &lt;&lt; (layer &amp; 31)</c> of its culling mask.</summary>
    public static void SetLayerVisible(int layer, bool enable)
    {
        // The camera component belongs to the renderer; it is reached by its "CullingMask" property.
        var node = GameEngine.Current.FindNode(MainCameraNode);
        foreach (var c in node?.Components ?? [])
        {
            if (c.GetType().GetProperty("CullingMask", BindingFlags.Public | BindingFlags.Instance) is not { PropertyType: var t } p
                || t != typeof(int) || !p.CanWrite) continue;
            p.SetValue(c, WithLayer((int)p.GetValue(c)!, layer, enable));
            return;
        }
        Log.Error($"SetLayerVisible({layer}, {enable}): no camera with a culling mask on '{MainCameraNode}'");
    }

    /// <summary><paramref name="mask"/> with the bit of <paramref name="layer"/> (taken modulo 32) set or cleared.</summary>
    public static int WithLayer(int mask, int layer, bool enable)
    {
        int bit = 1 << (layer & 31);
        return enable ? mask | bit : mask & ~bit;
    }
}
