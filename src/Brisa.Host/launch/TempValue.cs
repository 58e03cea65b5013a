using Brisa.Engine.Maths;
using Brisa.Lua.Binding;

/// <summary>Scratch vectors and the fixed-point scale of coordinates in movement messages and map data.</summary>
[LuaBinding]
public static class TempValue
{
    public static Vector3 vector3 = new(0, 0, 0);
    public static Vector2 vector2 = new(0, 0);
    /// <summary>Coordinates travel as integers of value × 100000.</summary>
    public static int FLOAT_CHANGE = 100000;
}
