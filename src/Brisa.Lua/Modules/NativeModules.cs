namespace Brisa.Lua.Modules;

/// <summary>Registers the native Lua modules under their <c>require</c> names.</summary>
public static class NativeModules
{
    /// <summary>"binaryblock", "binaryblockutils", "mime.core", "lfs", "struct" and "rapidjson".</summary>
    public static void Register(LuaEnv env)
    {
        env.AddBuildin("binaryblock", BinaryBlockModule.Open);
        env.AddBuildin("binaryblockutils", BinaryBlockUtilsModule.Open);
        env.AddBuildin("mime.core", MimeModule.Open);
        env.AddBuildin("lfs", LfsModule.Open);
        env.AddBuildin("struct", StructModule.Open);
        env.AddBuildin("rapidjson", RapidJsonModule.Open);
    }
}
