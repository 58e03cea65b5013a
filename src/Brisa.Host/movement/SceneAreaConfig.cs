using Brisa.Engine.Components;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>Marks a map area with its id.</summary>
[LuaBinding]
[Authorable]
public sealed class SceneAreaConfig : Component
{
    [Serialized] public int areaId;
}
