using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.EntityModule;

/// <summary>The entity of an interactive map object, registered by its scene object id.</summary>
[LuaBinding]
[Authorable]
public sealed class SceneObject : Entity;
