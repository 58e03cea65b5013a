using Brisa.Engine.Serialization;

namespace Brisa.Engine.Maths;

/// <summary>
/// Colour and opacity over 0..1 from colour keys and alpha keys, blended linearly between keys or held at the next
/// key (<see cref="Mode"/>); white and opaque without keys.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [];
    private GradientAlphaKey[] _alphaKeys = [];

    [Serialized]
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = [.. (value ?? throw new ArgumentNullException(nameof(value))).OrderBy(k => k.Time)];
    }

    [Serialized]
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = [.. (value ?? throw new ArgumentNullException(nameof(value))).OrderBy(k => k.Time)];
    }

    /// <summary>Blend between keys, or hold the next key's value.</summary>
    [Serialized] public GradientMode Mode { get; set; }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1).</summary>
    public Color Evaluate(float time)
    {
        time = Mathf.Clamp01(time);
        var rgb = Blend(_colorKeys, time, k => k.Time, k => k.Color, Color.White, Color.Lerp);
        float alpha = Blend(_alphaKeys, time, k => k.Time, k => k.Alpha, 1f, (a, b, t) => a + (b - a) * t);
        return new Color(rgb.R, rgb.G, rgb.B, alpha);
    }

    private TValue Blend<TKey, TValue>(TKey[] keys, float time, Func<TKey, float> timeOf, Func<TKey, TValue> valueOf,
        TValue none, Func<TValue, TValue, float, TValue> lerp)
    {
        if (keys.Length == 0) return none;
        if (time <= timeOf(keys[0])) return valueOf(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = timeOf(keys[i]);
            if (time > t1) continue;
            float t0 = timeOf(keys[i - 1]);
            return lerp(valueOf(keys[i - 1]), valueOf(keys[i]), Mode == GradientMode.Fixed || !(t1 > t0) ? 1f : (time - t0) / (t1 - t0));
        }
        return valueOf(keys[^1]);
    }
}
