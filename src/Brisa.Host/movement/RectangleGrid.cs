using Brisa.Engine.Components;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>A grid drawn only while editing the map: its node hides itself on the first frame.</summary>
[LuaBinding]
[Authorable]
public sealed class RectangleGrid : Behaviour
{
    protected override void Start() => Node.SetActive(false);
}
