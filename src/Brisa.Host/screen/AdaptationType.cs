using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>How a background image fits the screen; any other value fits as <see cref="FullScreen"/>.</summary>
[LuaBinding]
public enum AdaptationType
{
    FullScreen = 1,
    Top = 2,
    Bottom = 3,
    Left = 4,
    Right = 5,
    VerticalStretch = 6,
    HorizontalStreth = 7,
    WidthAdapter = 8,
}
