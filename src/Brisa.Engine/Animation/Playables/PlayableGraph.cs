namespace Brisa.Engine.Animation.Playables;

/// <summary>
/// A set of clip players and the outputs that feed them into animators. While playing, the graph advances its players
/// by the game time once a frame, before the animators lay down their poses; <see cref="Evaluate"/> does it once on
/// demand. Destroying the graph destroys its players and outputs.
/// </summary>
public sealed class PlayableGraph
{
    private readonly GameEngine _engine;
    private readonly List<AnimationClipPlayable> _players = [];
    private readonly List<AnimationPlayableOutput> _outputs = [];

    private PlayableGraph(GameEngine engine, string name) => (_engine, Name) = (engine, name);

    /// <summary>Makes a stopped graph in <paramref name="engine"/>.</summary>
    public static PlayableGraph Create(GameEngine engine, string name = "")
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new PlayableGraph(engine, name);
    }

    public string Name { get; }
    public bool IsValid { get; private set; } = true;
    public bool IsPlaying { get; private set; }

    internal IReadOnlyList<AnimationPlayableOutput> Outputs => _outputs;

    /// <summary>Starts advancing on game time.</summary>
    public void Play()
    {
        CheckValid();
        if (IsPlaying) return;
        IsPlaying = true;
        AnimationSystem.For(_engine).Add(this);
    }

    /// <summary>Stops advancing; players keep their times.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        AnimationSystem.For(_engine).Remove(this);
    }

    /// <summary>Advances the players by <paramref name="seconds"/> (0: not at all) and lays down the pose of every animator an output feeds, at once.</summary>
    public void Evaluate(float seconds = 0)
    {
        CheckValid();
        Advance(seconds);
        foreach (var output in _outputs.ToArray())
            if (output.Target is { } animator && !animator.IsDestroyed) animator.LayPose();
    }

    /// <summary>Destroys the graph, its players and its outputs.</summary>
    public void Destroy()
    {
        if (!IsValid) return;
        Stop();
        foreach (var output in _outputs.ToArray()) output.Destroy();
        foreach (var player in _players.ToArray()) player.Destroy();
        IsValid = false;
    }

    internal void Advance(float seconds)
    {
        for (int i = 0; i < _players.Count; i++) _players[i].Advance(seconds);
    }

    internal void Add(AnimationClipPlayable player) { CheckValid(); _players.Add(player); }
    internal void Remove(AnimationClipPlayable player) => _players.Remove(player);
    internal void Add(AnimationPlayableOutput output) { CheckValid(); _outputs.Add(output); }
    internal void Remove(AnimationPlayableOutput output) => _outputs.Remove(output);

    internal void CheckValid() => ObjectDisposedException.ThrowIf(!IsValid, this);
}
