using Brisa.Engine.Components;
using Brisa.Engine.Serialization;
using Brisa.Host.Movement;
using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.EntityModule;

/// <summary>What every entity has: its speed and its camp.</summary>
[LuaBinding]
[Authorable]
public class EntityAttribute : Component
{
    [Serialized] public float speed;
    [Serialized] public CAMP_TYPE campType = CAMP_TYPE.OTHER;
}
