using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>The side an entity plays for.</summary>
[LuaBinding]
public enum CAMP_TYPE
{
    NONE = 0,
    BAD = 1,
    GOOD = 2,
    OTHER = 3,
}
