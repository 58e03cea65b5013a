using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace Brisa.Host.UI;

/// <summary>One tab of a <see cref="UITabControl"/>: its toggle, the panel shown while it is on, and its change callback.</summary>
[LuaBinding]
public sealed class TabInfo
{
    public Toggle? tog;
    public SceneNode? pnl;
    public Action<Toggle, bool>? onToggleValueChange;

    /// <summary>The listener this tab put on its toggle, kept so that wiring again replaces it.</summary>
    internal Action<bool>? listener;

    public TabInfo() { }

    public TabInfo(Toggle? tog, SceneNode? pnl)
    {
        this.tog = tog;
        this.pnl = pnl;
    }
}
