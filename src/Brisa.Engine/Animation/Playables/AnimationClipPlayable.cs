namespace Brisa.Engine.Animation.Playables;

/// <summary>
/// Plays one clip in a graph: a time that advances by the graph's game time times <see cref="Speed"/> while playing,
/// held at <see cref="Duration"/> (the clip's length for a clip that does not loop, else unbounded). Advancing fires
/// the clip's events on the nodes of the animators this player's outputs feed.
/// </summary>
public sealed class AnimationClipPlayable
{
    private readonly PlayableGraph _graph;
    private double _time, _duration;

    private AnimationClipPlayable(PlayableGraph graph, AnimationClip clip)
    {
        _graph = graph;
        Clip = clip;
        _duration = clip.Loops ? double.PositiveInfinity : clip.Length;
    }

    /// <summary>Makes a playing player of <paramref name="clip"/> at time 0.</summary>
    public static AnimationClipPlayable Create(PlayableGraph graph, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(clip);
        var player = new AnimationClipPlayable(graph, clip);
        graph.Add(player);
        return player;
    }

    public AnimationClip Clip { get; }
    public bool IsValid { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;

    /// <summary>Seconds played, from 0 to <see cref="Duration"/>; setting it fires no events.</summary>
    public double Time
    {
        get => _time;
        set => _time = double.IsFinite(value) ? Math.Clamp(value, 0, _duration) : throw new ArgumentOutOfRangeException(nameof(value), value, "a player's time is a finite number");
    }

    public double Speed { get; set; } = 1;

    /// <summary>Where the time stops; positive infinity for none.</summary>
    public double Duration
    {
        get => _duration;
        set
        {
            _duration = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a duration is 0 or more");
            _time = Math.Min(_time, _duration);
        }
    }

    /// <summary>True once the time has reached <see cref="Duration"/>.</summary>
    public bool IsDone => _time >= _duration;

    public void Play() { CheckValid(); IsPlaying = true; }
    public void Pause() { CheckValid(); IsPlaying = false; }

    /// <summary>Removes the player from its graph; outputs it fed drive nothing.</summary>
    public void Destroy()
    {
        if (!IsValid) return;
        IsValid = false;
        _graph.Remove(this);
    }

    internal void Advance(float seconds)
    {
        if (!IsPlaying || !IsValid || seconds == 0) return;
        double before = _time;
        _time = Math.Clamp(_time + seconds * Speed, 0, _duration);
        if (!(_time > before)) return;
        var outputs = _graph.Outputs;
        for (int i = 0; i < outputs.Count; i++)
            if (outputs[i].Source == this && outputs[i].Target is { IsDestroyed: false } animator)
                ClipEvents.Fire(Clip, before, _time, animator.Node);
    }

    private void CheckValid() => ObjectDisposedException.ThrowIf(!IsValid, this);
}
