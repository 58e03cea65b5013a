using Brisa.Engine.Serialization;

namespace Brisa.Engine.Maths;

/// <summary>A colour of a <see cref="Gradient"/> at a time in 0..1 (its alpha is ignored).</summary>
public struct GradientColorKey
{
    [Serialized] public Color Color;
    [Serialized] public float Time;

    public GradientColorKey(Color color, float time) { Color = color; Time = time; }
}
