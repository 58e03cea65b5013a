using Brisa.Engine.Logging;
using Brisa.Lua;

namespace Brisa.Host.Launch;

/// <summary>The error line of a failed call from the host into Lua: prefix, " err : ", message, line feed, stack trace.</summary>
internal static class LuaCallError
{
    /// <summary>Logs <paramref name="e"/> as an error of the call named <paramref name="call"/>.</summary>
    public static void Log(string call, Exception e) =>
        Brisa.Engine.Logging.Log.Error(Format(call, e));

    /// <summary>Runs a call into the scripts; a failure is logged under <paramref name="call"/> and the caller goes on.</summary>
    public static void Guard(string call, Action action)
    {
        try { action(); }
        catch (Exception e) { Log(call, e); }
    }

    public static string Format(string call, Exception e)
    {
        string trace = e is LuaException { LuaTraceback.Length: > 0 } lua ? lua.LuaTraceback : e.StackTrace ?? "";
        return call + " err : " + e.Message + "\n" + trace;
    }
}
