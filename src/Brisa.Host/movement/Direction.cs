using Brisa.Lua.Binding;

namespace Assets.Scripts.UI;

/// <summary>The axes a joystick's handle may move along.</summary>
[LuaBinding]
[Flags]
public enum Direction
{
    Horizontal = 1,
    Vertical = 2,
}
