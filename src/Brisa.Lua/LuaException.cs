namespace Brisa.Lua;

/// <summary>A Lua error seen from C#: the Lua message and the Lua stack traceback at the point of the error.</summary>
public sealed class LuaException : Exception
{
    public LuaException(string message, string? luaTraceback = null) : base(message) => LuaTraceback = luaTraceback ?? "";

    /// <summary>The traceback Lua produced where the error was raised ("stack traceback:" and its lines).</summary>
    public string LuaTraceback { get; }

    public override string ToString() => LuaTraceback.Length == 0 ? base.ToString() : Message + "\n" + LuaTraceback + "\n" + base.ToString();
}
