/*
 * Keeps layer names as writable static strings rather than constants, so an assignment changes
 * what every later reader gets.
 */
using Brisa.Lua.Binding;

/// <summary>Names of layers the scripts refer to.</summary>
[LuaBinding]
public static class LAYER_MASK_NAME
{
    public static string Default = "Default";
    public static string TransparentFX = "TransparentFX";
    public static string IngoreRaycast = "IngoreRaycast";
    public static string Water = "Water";
    public static string MainPlayer = "MainPlayer";
}
