using Brisa.Host.Launch;

namespace Brisa.Host.UI;

/// <summary>Calls into the scripts' callback fields: an unset one is skipped, a failing one logged under its name ("name err : ...").</summary>
internal static class LuaCalls
{
    public static void Call(Action? call, string name)
    {
        if (call is null) return;
        try { call(); }
        catch (Exception e) { LuaCallError.Log(name, e); }
    }

    public static void Call(Action<int>? call, string name, int value)
    {
        if (call is null) return;
        try { call(value); }
        catch (Exception e) { LuaCallError.Log(name, e); }
    }

    /// <summary>The scripts' template name for a data item; a failure or nil is the empty name.</summary>
    public static string Name(Func<int, string?> ask, int index)
    {
        try { return ask(index) ?? ""; }
        catch (Exception e)
        {
            LuaCallError.Log("onGetTemplateNameByIndex", e);
            return "";
        }
    }

    public static string Name(Func<int, int, int, string?> ask, int index, int row, int column)
    {
        try { return ask(index, row, column) ?? ""; }
        catch (Exception e)
        {
            LuaCallError.Log("onGetTemplateNameByIndex", e);
            return "";
        }
    }
}
