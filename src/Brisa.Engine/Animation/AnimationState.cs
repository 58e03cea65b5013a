namespace Brisa.Engine.Animation;

/// <summary>One clip of a <see cref="LegacyAnimation"/>: named after it, with its own time, speed, weight and enabled flag.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }

    /// <summary>The clip's name.</summary>
    public string Name => Clip.Name;

    /// <summary>An enabled state advances and drives its clip's properties.</summary>
    public bool Enabled { get; set; }

    /// <summary>How much the state counts against the other enabled states.</summary>
    public float Weight { get; set; } = 1;

    public float Speed { get; set; } = 1;

    /// <summary>Seconds played since the state was enabled or rewound.</summary>
    public double Time { get; set; }

    /// <summary>The time inside the clip.</summary>
    public float NormalizedTime => Clip.Length > 0 ? (float)(Time / Clip.Length) : 0;
}
