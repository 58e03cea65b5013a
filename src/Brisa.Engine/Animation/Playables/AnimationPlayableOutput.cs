namespace Brisa.Engine.Animation.Playables;

/// <summary>
/// Feeds one clip player into an animator, under a name (the state it stands for). Outputs are laid over the
/// animator's own layers in the order they were made: override at weight 1 replaces what the clip drives, additive
/// adds the clip's change since its start, times the weight.
/// </summary>
public sealed class AnimationPlayableOutput
{
    private readonly PlayableGraph _graph;
    private ClipBinding? _binding;

    private AnimationPlayableOutput(PlayableGraph graph, string name, Animator target) => (_graph, Name, Target) = (graph, name, target);

    /// <summary>Makes an output of <paramref name="graph"/> bound to <paramref name="target"/>, fed by nothing yet.</summary>
    public static AnimationPlayableOutput Create(PlayableGraph graph, string name, Animator target)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(target);
        var output = new AnimationPlayableOutput(graph, name, target);
        graph.Add(output);
        target.Outputs.Add(output);
        return output;
    }

    public string Name { get; }
    public Animator? Target { get; private set; }
    public AnimationClipPlayable? Source { get; private set; }
    public float Weight { get; set; } = 1;
    public LayerBlending Blending { get; set; }
    public bool IsValid => Target is not null;

    /// <summary>Makes <paramref name="player"/> (of the same graph) the clip this output feeds.</summary>
    public void SetSourcePlayable(AnimationClipPlayable? player)
    {
        ObjectDisposedException.ThrowIf(Target is null, this);
        Source = player;
        _binding = null;
    }

    /// <summary>Unbinds the output from its animator and its graph.</summary>
    public void Destroy()
    {
        if (Target is null) return;
        Target.Outputs.Remove(this);
        _graph.Remove(this);
        Target = null;
        Source = null;
    }

    internal void Sample(PoseMixer mixer)
    {
        if (Source is not { IsValid: true } source || !(Weight > 0)) return;
        _binding ??= mixer.Bind(source.Clip);
        mixer.BeginLayer();
        mixer.Sample(_binding, source.Clip.LocalTime(source.Time), 1);
        mixer.EndLayer(Weight, Blending == LayerBlending.Additive);
    }
}
