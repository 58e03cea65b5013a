using Brisa.Host.Launch;
using Brisa.Lua.Binding;

/// <summary>Stand-in for the legacy utilities until they land: the scripts' event callback and the screen-size event name.</summary>
[LuaBinding]
public static class DULuaLegacyUtils
{
    /// <summary>Callback taking an event name, set by the scripts.</summary>
    public static Action<string>? toLuaEvent { get => HostState.Current.LegacyEventCallback; set => HostState.Current.LegacyEventCallback = value; }
    /// <summary>Name of the screen-size-change event.</summary>
    public static string OnScreenSizeChange = "OnScreenSizeChange";

    /// <summary>Calls <see cref="toLuaEvent"/> with <paramref name="msg"/> when it is set.</summary>
    public static void EventToLua(string msg) => toLuaEvent?.Invoke(msg);
}
