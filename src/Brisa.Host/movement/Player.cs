using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.EntityModule;

/// <summary>The entity of a player's node.</summary>
[LuaBinding]
[Authorable]
public sealed class Player : Entity;
