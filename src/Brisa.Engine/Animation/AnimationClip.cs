using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>
/// Curves and events over <see cref="Length"/> seconds: positions, rotations, scales, activity, colours, float fields
/// of components and sprites of nodes at paths below the animated node, and methods called by name on its components.
/// </summary>
[Authorable]
public sealed class AnimationClip : DataAsset
{
    private float _length = 1;
    private List<AnimationEvent> _events = [];

    /// <summary>Seconds of one pass.</summary>
    [Serialized]
    public float Length
    {
        get => _length;
        set => _length = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a clip lasts 0 seconds or more");
    }

    [Serialized] public bool Looping { get; set; }
    [Serialized] public ClipWrapMode WrapMode { get; set; }
    [Serialized] public List<ClipCurve> Curves { get; set; } = [];
    [Serialized] public List<SpriteCurve> SpriteCurves { get; set; } = [];

    /// <summary>The events, sorted by time; an argument other than a text, an integer or a float is refused.</summary>
    [Serialized]
    public List<AnimationEvent> Events
    {
        get => _events;
        set
        {
            foreach (var e in value ?? [])
                if (e.Argument is not (null or string or int or float))
                    throw new ArgumentException($"the event '{e.Function}' at {e.Time} takes a {e.Argument.GetType().Name}; an event argument is a text, an integer or a float");
            _events = [.. (value ?? []).OrderBy(e => e.Time)];
        }
    }

    /// <summary>True when the clip repeats: wrap mode loop, or the default wrap mode with <see cref="Looping"/> set.</summary>
    public bool Loops => WrapMode == ClipWrapMode.Loop || (WrapMode == ClipWrapMode.Default && Looping);

    /// <summary>The time inside the clip for <paramref name="playTime"/> seconds of playback: repeated when it loops, else held at the ends.</summary>
    public float LocalTime(double playTime)
    {
        if (!(_length > 0)) return 0;
        if (!Loops) return (float)Math.Clamp(playTime, 0, _length);
        double r = playTime - Math.Floor(playTime / _length) * _length;
        return (float)(r >= _length ? 0 : r);
    }
}
