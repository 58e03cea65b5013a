using Brisa.Lua.Binding;

namespace Brisa.Host.UI;

/// <summary>How far one end is pulled, against its pull distance.</summary>
[LuaBinding]
public enum ListViewPosition { NotReachRefreshArea = 0, InRefreshArea = 1, OverRefreshArea = 2 }
