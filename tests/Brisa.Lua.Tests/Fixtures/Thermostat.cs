using Brisa.Lua.Binding;

namespace Brisa.Lua.Tests.Fixtures;

/// <summary>A documented bound class for the generated API reference.</summary>
[LuaBinding]
public class Thermostat
{
    /// <summary>The target in degrees.</summary>
    public double Target { get; set; } = 20;

    /// <summary>
    /// The reading of the last <c>Measure</c>, spread over
    /// two lines in the source.
    /// </summary>
    public double Reading { get; private set; }

    /// <summary>What the heater does.</summary>
    public Mode Current { get; private set; } = Mode.Off;

    /// <summary>Raises the target by whole degrees.</summary>
    public double Raise(int degrees) => Target += degrees;

    /// <summary>Raises the target by <paramref name="degrees"/>, clamped to <paramref name="limit"/>.</summary>
    public double Raise(double degrees, double limit) => Target = Math.Min(Target + degrees, limit);

    /// <summary>Takes a reading; true when it is below the target.</summary>
    public bool Measure(double value, out double missing)
    {
        Reading = value;
        missing = Math.Max(Target - value, 0);
        return missing > 0;
    }

    public void Nudge(ref int steps) => steps++;

    [LuaIgnore]
    public void Service() { }

    /// <summary>Heater states.</summary>
    [LuaBinding]
    public enum Mode
    {
        /// <summary>Not heating.</summary>
        Off,
        Heat = 2,
        Eco = 1,
    }
}
