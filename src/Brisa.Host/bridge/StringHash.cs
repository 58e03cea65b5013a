using Brisa.Lua.Binding;

namespace Brisa.Host.Bridge;

/// <summary>The hash that names controller commands and UI elements on both sides of the bridge.</summary>
[LuaBinding]
public static class StringHash
{
    /// <summary>32-bit FNV-1a over the UTF-16 code units of <paramref name="s"/> (each unit XORed in whole).</summary>
    public static uint Fnv1a32(string s)
    {
        uint h = 2166136261;
        foreach (char c in s)
        {
            h ^= c;
            h *= 16777619;
        }
        return h;
    }
}
