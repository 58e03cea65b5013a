using Brisa.Lua.Binding;

namespace Brisa.Host.UI;

/// <summary>Where one end's pull to refresh stands.</summary>
[LuaBinding]
public enum ListViewTipStatus
{
    None = 0,
    /// <summary>Pulled into the refresh area.</summary>
    WaitContinueDrag = 1,
    /// <summary>Pulled past the refresh area: releasing loads.</summary>
    WaitRelease = 2,
    /// <summary>Released: the scripts are loading.</summary>
    WaitLoad = 3,
    /// <summary>Head only: loading finished, the "loaded" tip shows for a while.</summary>
    Loaded = 4,
}
