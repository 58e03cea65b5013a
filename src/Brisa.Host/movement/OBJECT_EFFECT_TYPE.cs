using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>What using a map object does.</summary>
[LuaBinding]
public enum OBJECT_EFFECT_TYPE
{
    HIDE = 1,
    GAME = 2,
    REPORT = 3,
    TELEPORT = 4,
    MONITOR = 5,
    VITAL = 6,
}
