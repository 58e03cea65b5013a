using Brisa.Engine.Serialization;

namespace Brisa.Engine.Maths;

/// <summary>
/// A value over time through keyframes, cubic Hermite between keys; before the first key and after the last it
/// follows <see cref="PreWrapMode"/> and <see cref="PostWrapMode"/> (held flat by default).
/// </summary>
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

    /// <summary>How the curve continues before its first key.</summary>
    [Serialized] public CurveWrapMode PreWrapMode { get; set; }

    /// <summary>How the curve continues after its last key.</summary>
    [Serialized] public CurveWrapMode PostWrapMode { get; set; }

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
        time = Wrap(time);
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

    /// <summary>The value of the last key at or before <paramref name="time"/> (the first key's before it): a curve that switches at its keys.</summary>
    public float EvaluateStepped(float time)
    {
        if (_keys.Length == 0) return 0;
        time = Wrap(time);
        int i = _keys.Length - 1;
        while (i > 0 && _keys[i].Time > time) i--;
        return _keys[i].Value;
    }

    private float Wrap(float time)
    {
        float first = _keys[0].Time, span = _keys[^1].Time - first;
        var mode = time < first ? PreWrapMode : time > _keys[^1].Time ? PostWrapMode : CurveWrapMode.Clamp;
        if (mode == CurveWrapMode.Clamp || !(span > 0) || !float.IsFinite(time)) return time;
        float offset = time - first;
        if (mode == CurveWrapMode.Loop) return first + Repeat(offset, span);
        float doubled = Repeat(offset, 2 * span);
        return first + (doubled <= span ? doubled : 2 * span - doubled);
    }

    private static float Repeat(float value, float length)
    {
        float r = value - MathF.Floor(value / length) * length;
        return r >= length ? 0 : r;
    }
}
