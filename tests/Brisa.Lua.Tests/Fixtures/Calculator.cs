/*
 * Gives the binding tests small types whose results show which conversion or overload ran:
 * overloads return a fixed word, and numeric members do one simple step. Calculator carries the
 * instance and static members, Vec3 and Tag the two struct forms, and the remaining types a static
 * class, an enum and inheritance. Calculator.Shared and Registry.Count are static, so a change
 * made through one environment is still there for the next in the same process.
 */
using Brisa.Lua.Binding;

namespace Brisa.Lua.Tests.Fixtures;

/// <summary>A bound class exercising every member kind the wrappers support.</summary>
[LuaBinding]
public class Calculator
{
    public Calculator() { }
    public Calculator(int start) => Total = start;

    public int Total { get; set; }
    public string Label = "calc";
    public Shade Tint { get; set; } = Shade.Red;
    public Vec3 Position { get; set; }
    public const int Limit = 99;
    public static Calculator Shared { get; } = new(7);

    public static int Add(int a, int b) => a + b;
    public static string Add(string a, string b) => a + b;

    /// <summary>
    /// The returned word names the overload that was picked, so a test can tell how a Lua value was
    /// matched to a parameter type.
    /// </summary>
    public string Kind(int x) => "int";
    public string Kind(double x) => "double";
    public string Kind(string s) => "string";
    public string Kind(Calculator c) => "calculator";
    public string Kind(int a, int b) => "two";

    /// <summary>
    /// Integer division drops the remainder: 7 gives half 3 and false, 8 gives half 4 and true.
    /// </summary>
    public bool TryHalf(int value, out int half)
    {
        half = value / 2;
        return value % 2 == 0;
    }

    public void Swap(ref int a, ref int b) => (a, b) = (b, a);

    public static byte[] Reverse(byte[] data) => data.Reverse().ToArray();

    public static Vec3 Scale(Vec3 v, float k) => new() { X = v.X * k, Y = v.Y * k, Z = v.Z * k };

    public static IntPtr Next(IntPtr address) => address + 1;

    public Calculator Itself() => this;

    public int Accumulate(int by) => Total += by;

    public event Action<int>? Changed;

    public void Raise(int value) => Changed?.Invoke(value);

    public static int Apply(Func<int, int> f, int x) => f(x);

    /// <summary>Handlers bound from Lua the way an event bus binds them: removed first, then appended.</summary>
    public Action? Listeners;

    /// <summary>
    /// Removing a handler that is not in the list changes nothing, so listening twice with an equal
    /// delegate leaves one entry, now at the end. This depends on the same Lua function arriving as
    /// an equal delegate.
    /// </summary>
    public void Listen(Action handler) => Listeners = (Action?)Delegate.Combine(Delegate.Remove(Listeners, handler), handler);

    public void Unlisten(Action handler) => Listeners = (Action?)Delegate.Remove(Listeners, handler);

    /// <summary>
    /// Delegate.Remove returns null once the last handler is gone, hence the fallback to 0.
    /// </summary>
    public int ListenerCount => Listeners?.GetInvocationList().Length ?? 0;

    public static bool SameHandler(Action a, Action b) => ReferenceEquals(a, b);

    public static Func<int, int> Doubler() => x => x * 2;

    [LuaPatchable]
    public static int Scaled(int x) => x * 10;

    [LuaPatchable]
    public string Greet(string who) => "hello " + who;

    public static void Fail(string message) => throw new InvalidOperationException(message);
}

/// <summary>A plain numeric struct; crosses to Lua as {X=, Y=, Z=}.</summary>
[LuaBinding]
public struct Vec3
{
    public float X, Y, Z;

    public static float Dot(Vec3 a, Vec3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
}

/// <summary>A struct that is not plain numbers: it travels boxed, as userdata.</summary>
[LuaBinding]
public struct Tag
{
    public string Name;
    public int Id;

    public static Tag Make(string name, int id) => new() { Name = name, Id = id };

    public readonly string Describe() => Name + "#" + Id;
}

/// <summary>A bound static class.</summary>
[LuaBinding]
public static class Registry
{
    public static int Count { get; set; }

    public static int Bump() => ++Count;
}

[LuaBinding]
public enum Shade { Red = 1, Green = 2, Blue = 4 }

/// <summary>Derived bound class: inherits the base's members.</summary>
[LuaBinding]
public class ScientificCalculator : Calculator
{
    public static double Sqrt(double x) => Math.Sqrt(x);
}
