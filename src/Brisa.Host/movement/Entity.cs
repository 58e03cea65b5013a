using Brisa.Engine.Components;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.EntityModule;

/// <summary>An entity of the room: a player or a map object, known by its uid and its scene object id.</summary>
[LuaBinding]
[Authorable]
public class Entity : Component
{
    [Serialized] public string uid = "";
    [Serialized] public int sceneObjectId;
    [Serialized] public int entityType = 1;
}
