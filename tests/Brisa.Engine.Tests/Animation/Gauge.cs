using Brisa.Engine.Components;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Tests.Animation;

/// <summary>A component with a float field and a property for curves, and methods animation events call, noting "name:argument@game time".</summary>
[Authorable]
public sealed class Gauge : Behaviour
{
    public float Level;
    public float Needle { get; set; }
    public readonly List<string> Heard = [];

    public void Mark(string text) => Heard.Add($"Mark:{text}@{At()}");
    public void Count(int n) => Heard.Add($"Count:{n}@{At()}");
    public void Tick() => Heard.Add($"Tick@{At()}");

    private string At() => Engine.Time.FrameTime.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
