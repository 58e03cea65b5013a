using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>What kind of map object an entity is.</summary>
[LuaBinding]
public enum OBJECT_TYPE
{
    TRIGGER = 1,
    DOOR = 2,
    CAMERA = 3,
}
