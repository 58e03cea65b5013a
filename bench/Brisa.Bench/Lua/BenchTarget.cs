using Brisa.Lua.Binding;

namespace Brisa.Bench.Lua;

/// <summary>A small three-float vector for the property benchmark.</summary>
public struct BenchVector3
{
    public float X, Y, Z;
}

/// <summary>Bound class: Lua reaches it through generated wrappers.</summary>
[LuaBinding]
public class BenchTarget
{
    public static int Add(int a, int b) => a + b;
    public int Sum(int a, int b) => a + b;
    public BenchVector3 Position { get; set; }
}

/// <summary>The same members without the attribute: Lua reaches them by reflection.</summary>
public class ReflectedTarget
{
    public static int Add(int a, int b) => a + b;
    public int Sum(int a, int b) => a + b;
    public BenchVector3 Position { get; set; }
}
