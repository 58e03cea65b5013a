using Brisa.Engine.Serialization;

namespace Brisa.Engine.Maths;

/// <summary>A value over time through keyframes, cubic Hermite between keys and held flat outside them.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = [];

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) { Keys = keys; }

    /// <summary>The keys, sorted by time (a copy).</summary>
    [Serialized]
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = [.. (value ?? throw new ArgumentNullException(nameof(value))).OrderBy(k => k.Time)];
    }

    public int Length => _keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float t = (time - a.Time) / dt, t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * dt * a.OutTangent
             + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * dt * b.InTangent;
    }
}
