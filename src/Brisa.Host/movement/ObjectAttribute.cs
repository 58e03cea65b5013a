using Brisa.Engine.Serialization;
using Brisa.Host.Movement;
using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.EntityModule;

/// <summary>What a map object is and does when used: its kind, effects, mini game, reach and teleport targets.</summary>
[LuaBinding]
[Authorable]
public sealed class ObjectAttribute : EntityAttribute
{
    [Serialized] public OBJECT_TYPE objectType = OBJECT_TYPE.TRIGGER;
    [Serialized] public OBJECT_EFFECT_TYPE[] objectEffectTypes = [];
    [Serialized] public int miniGameId;
    [Serialized] public float useRadius;
    [Serialized] public List<int> teleportObjIdList = [];
}
