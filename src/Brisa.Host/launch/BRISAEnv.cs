using Brisa.Lua.Binding;

/// <summary>The framework's log level (2 from start-up; nothing in the host reads it).</summary>
[LuaBinding]
public static class BRISAEnv
{
    public static int LogLevel;

    /// <summary>Sets <see cref="LogLevel"/> to 2.</summary>
    public static void Init() => LogLevel = 2;
}
