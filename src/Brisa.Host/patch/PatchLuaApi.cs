using com.corvane.brisa.orbal;

/// <summary>Stand-in for the patch flow's Lua API until it lands: only <see cref="RestartPatch"/>, which reaches the framework's handler.</summary>
public static class PatchLuaApi
{
    /// <summary>Asks the framework scripts to run their patch flow again (handler "RestartPatch" with ""; nothing when unregistered).</summary>
    public static void RestartPatch() => LuaConnectProxy.SendStringToBrisa("RestartPatch", "");
}
