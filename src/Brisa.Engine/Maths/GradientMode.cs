namespace Brisa.Engine.Maths;

/// <summary>How a <see cref="Gradient"/> fills the span between keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend from one key to the next.</summary>
    Blend,
    /// <summary>The value of the next key at or after the time, held without blending.</summary>
    Fixed,
}
