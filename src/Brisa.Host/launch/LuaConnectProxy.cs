using System.Globalization;
using Brisa.Host.Launch;
using Brisa.Lua;
using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>
/// The only channel between the two Lua environments: named string handlers registered by the framework
/// scripts ("Brisa" table) and by the game scripts ("Game" table), callable from either side and from the host.
/// </summary>
[LuaBinding]
public static class LuaConnectProxy
{
    /// <summary>Handlers registered by the framework scripts.</summary>
    public static Dictionary<string, LuaFunction> brisaLuaEventDict => HostState.Current.FrameworkEvents;
    /// <summary>Handlers registered by the game scripts.</summary>
    public static Dictionary<string, LuaFunction> gameLuaEventDict => HostState.Current.GameEvents;

    /// <summary>Stores or replaces a framework handler.</summary>
    public static void SetBrisaEvent(string messageName, LuaFunction func) => brisaLuaEventDict[messageName] = func;
    /// <summary>Stores or replaces a game handler.</summary>
    public static void SetGameEvent(string messageName, LuaFunction func) => gameLuaEventDict[messageName] = func;

    /// <summary>Removes a framework handler (nothing when absent).</summary>
    public static void ClearBrisaEvent(string messageName) => brisaLuaEventDict.Remove(messageName);
    /// <summary>Removes a game handler (nothing when absent).</summary>
    public static void ClearGameEvent(string messageName) => gameLuaEventDict.Remove(messageName);

    /// <summary>The framework handler, or null.</summary>
    public static LuaFunction? GetBrisaEvent(string messageName) => brisaLuaEventDict.GetValueOrDefault(messageName);
    /// <summary>The game handler, or null.</summary>
    public static LuaFunction? GetGameEvent(string messageName) => gameLuaEventDict.GetValueOrDefault(messageName);

    /// <summary>Calls the framework handler with (messageName, param); its first result as text, "" without a handler.</summary>
    public static string SendStringToBrisa(string messageName, string param) => Send(brisaLuaEventDict, messageName, param);
    /// <summary>Calls the game handler with (messageName, param); its first result as text, "" without a handler.</summary>
    public static string SendStringToGame(string messageName, string param) => Send(gameLuaEventDict, messageName, param);

    /// <summary>Calls the framework handler with (messageName, list as a Lua sequence).</summary>
    public static string SendStringListToBrisa(string messageName, IReadOnlyList<string> list) => SendList(brisaLuaEventDict, messageName, list);
    /// <summary>Calls the game handler with (messageName, list as a Lua sequence).</summary>
    public static string SendStringListToGame(string messageName, IReadOnlyList<string> list) => SendList(gameLuaEventDict, messageName, list);

    /// <summary>Lua form: the list is a sequence of strings.</summary>
    public static string SendStringListToBrisa(string messageName, LuaTable list) => SendList(brisaLuaEventDict, messageName, Strings(list));
    /// <summary>Lua form: the list is a sequence of strings.</summary>
    public static string SendStringListToGame(string messageName, LuaTable list) => SendList(gameLuaEventDict, messageName, Strings(list));

    private static string Send(Dictionary<string, LuaFunction> table, string messageName, string param) =>
        table.TryGetValue(messageName, out var handler) ? Text(handler.Call(messageName, param)) : "";

    private static string SendList(Dictionary<string, LuaFunction> table, string messageName, IReadOnlyList<string> list)
    {
        if (!table.TryGetValue(messageName, out var handler)) return "";
        // The handler may live in the other environment: build the sequence there.
        using var sequence = handler.Env.NewTable();
        for (int i = 0; i < list.Count; i++) sequence.Set(i + 1, list[i]);
        return Text(handler.Call(messageName, sequence));
    }

    private static List<string> Strings(LuaTable list)
    {
        var strings = new List<string>(list.Length);
        for (int i = 1; i <= list.Length; i++) strings.Add(Text([list[i]]));
        return strings;
    }

    private static string Text(object?[] results) => results.Length == 0 ? "" : results[0] switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString() ?? "",
    };
}
