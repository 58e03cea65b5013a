using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>Puts its rectangle at <see cref="pos"/> after each frame's work.</summary>
[LuaBinding]
[Authorable]
public sealed class SimpleMove : Behaviour
{
    [Serialized] public Vector2 pos;

    protected override void LateUpdate()
    {
        if (Node.RectFrame is { } frame) frame.AnchoredPosition = pos;
    }
}
