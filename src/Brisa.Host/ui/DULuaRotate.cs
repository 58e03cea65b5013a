using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace DULua;

/// <summary>Spins its node about its own axes at constant rates (degrees per second).</summary>
[LuaBinding]
[Authorable]
public sealed class DULuaRotate : Behaviour
{
    [Serialized] public float x_speed, y_speed, z_speed;

    protected override void Update() =>
        Node.Transform.Rotate(new Vector3(x_speed, y_speed, z_speed) * Engine.Time.DeltaTime);
}
