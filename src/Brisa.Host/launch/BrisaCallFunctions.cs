using Brisa.Lua.Binding;

/// <summary>Events the host raises to the scripts through the legacy event callback.</summary>
[LuaBinding]
public sealed class BrisaCallFunctions
{
    private static BrisaCallFunctions? instance;

    private BrisaCallFunctions() { }

    /// <summary>The single instance, created on first access.</summary>
    public static BrisaCallFunctions Instance => instance ??= new BrisaCallFunctions();

    /// <summary>Tells the scripts the screen size changed ("OnScreenSizeChange"), when they set the callback.</summary>
    public void OnScreenSizeChange() => DULuaLegacyUtils.toLuaEvent?.Invoke("OnScreenSizeChange");
}
