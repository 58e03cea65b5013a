using Brisa.Lua;
using Brisa.Lua.Modules;

/// <summary>The third-party native modules of the framework environment.</summary>
public static class Brisa3rdLib
{
    /// <summary>Registers "rapidjson" as a built-in module of <paramref name="env"/>.</summary>
    public static void initThirdPartyLib(LuaEnv env) => env.AddBuiltin("rapidjson", RapidJsonModule.Open);
}
