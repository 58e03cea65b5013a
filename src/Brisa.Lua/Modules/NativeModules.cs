namespace Brisa.Lua.Modules;

/// <summary>The native Lua library: one opener per module, named as the host code calls them, for <see cref="LuaEnv.AddBuiltin"/>.</summary>
#pragma warning disable IDE1006 // opener names are the library's own
public static class NativeModules
{
    public static object luaopen_binaryblock(LuaEnv env) => BinaryBlockModule.Open(env);
    public static object luaopen_binaryblockutils(LuaEnv env) => BinaryBlockUtilsModule.Open(env);
    public static object luaopen_mime_core(LuaEnv env) => MimeModule.Open(env);
    public static object luaopen_lfs(LuaEnv env) => LfsModule.Open(env);
    public static object luaopen_struct(LuaEnv env) => StructModule.Open(env);
    public static object luaopen_rapidjson(LuaEnv env) => RapidJsonModule.Open(env);

    /// <summary>Registers all six under their <c>require</c> names: "binaryblock", "binaryblockutils", "mime.core", "lfs", "struct", "rapidjson".</summary>
    public static void Register(LuaEnv env)
    {
        env.AddBuiltin("binaryblock", luaopen_binaryblock);
        env.AddBuiltin("binaryblockutils", luaopen_binaryblockutils);
        env.AddBuiltin("mime.core", luaopen_mime_core);
        env.AddBuiltin("lfs", luaopen_lfs);
        env.AddBuiltin("struct", luaopen_struct);
        env.AddBuiltin("rapidjson", luaopen_rapidjson);
    }
}
#pragma warning restore IDE1006
