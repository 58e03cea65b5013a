using Brisa.Engine.Serialization;

namespace Brisa.Engine.Maths;

/// <summary>An opacity of a <see cref="Gradient"/> at a time in 0..1.</summary>
public struct GradientAlphaKey
{
    [Serialized] public float Alpha;
    [Serialized] public float Time;

    public GradientAlphaKey(float alpha, float time) { Alpha = alpha; Time = time; }
}
