using Brisa.Lua.Binding;

namespace Brisa.Host.UI;

/// <summary>What a grid size fitter changes in one direction so that the cells fill the grid.</summary>
[LuaBinding]
public enum FitType { NoAdjust = 0, AdjustCellSize = 1, AdjustSpacing = 2 }
