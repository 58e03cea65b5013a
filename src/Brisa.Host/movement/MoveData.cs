using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.MoveModule;

/// <summary>One sent movement: its index, where the body was, the velocity sent and the physics clock of the send.</summary>
[LuaBinding]
public struct MoveData
{
    public int moveIndex;
    public float x, y;
    public float speedX, speedY;
    public float time;
}
