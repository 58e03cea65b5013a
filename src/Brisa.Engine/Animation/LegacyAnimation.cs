using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>
/// The legacy clip player: one <see cref="AnimationState"/> per clip, named after the clip. Every enabled state
/// advances by the frame's game time times its speed, fires its clip's events, and drives its clip's properties,
/// averaged by weight with the other enabled states. A state whose clip does not loop is disabled and rewound once it
/// has played to the end. Advances in the animation phase after the animators, only while enabled.
/// </summary>
[Authorable]
public sealed class LegacyAnimation : Behaviour
{
    private List<AnimationState>? _states;
    private PoseMixer? _mixer;

    /// <summary>The clips, one state each; a clip whose name is taken already is left out.</summary>
    [Serialized] public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>The clip <see cref="Play()"/> plays, also when enabled with <see cref="PlayAutomatically"/>.</summary>
    [Serialized] public AnimationClip? Clip { get; set; }

    [Serialized] public bool PlayAutomatically { get; set; }

    /// <summary>The states, in the order of <see cref="Clips"/> (the default clip first when it is not among them).</summary>
    public IReadOnlyList<AnimationState> States => _states ??= MakeStates();

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in States) if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>True while some state is enabled.</summary>
    public bool IsPlaying => States.Any(s => s.Enabled);

    private List<AnimationState> MakeStates()
    {
        var states = new List<AnimationState>();
        foreach (var clip in (Clip is not null && !Clips.Contains(Clip) ? Clips.Prepend(Clip) : Clips))
        {
            if (clip is null) continue;
            if (states.Any(s => s.Name == clip.Name))
            {
                Log.Warning($"Legacy animation of '{Name}': a second clip is named '{clip.Name}'; it is left out.");
                continue;
            }
            states.Add(new AnimationState(clip));
        }
        return states;
    }

    /// <summary>Plays the default clip from its start, stopping the others; false without one.</summary>
    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays the named clip from its start, stopping the others; false when no state has that name.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null) return false;
        foreach (var s in States) (s.Enabled, s.Time) = (false, 0);
        state.Enabled = true;
        return true;
    }

    /// <summary>Disables and rewinds every state.</summary>
    public void Stop()
    {
        foreach (var s in States) (s.Enabled, s.Time) = (false, 0);
    }

    protected override void OnEnable()
    {
        AnimationSystem.For(Engine).Add(this);
        if (PlayAutomatically) Play();
    }

    protected override void OnDisable() => AnimationSystem.For(Engine).Remove(this);

    internal void Advance(float seconds)
    {
        var states = (List<AnimationState>)States;
        _mixer ??= new PoseMixer(Node);
        _mixer.BeginFrame();
        _mixer.BeginLayer();
        foreach (var s in states)
        {
            if (!s.Enabled) continue;
            double before = s.Time;
            s.Time += seconds * s.Speed;
            ClipEvents.Fire(s.Clip, before, s.Time, Node);
            _mixer.Sample(_mixer.Bind(s.Clip), s.Clip.LocalTime(s.Time), s.Weight);
        }
        _mixer.EndLayer(1, additive: false);
        _mixer.Apply();
        foreach (var s in states)
            if (s.Enabled && !s.Clip.Loops && s.Time >= s.Clip.Length) (s.Enabled, s.Time) = (false, 0);
    }
}
