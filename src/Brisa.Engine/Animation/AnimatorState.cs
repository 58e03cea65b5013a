using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>A state of a layer: the clip it plays, its speed, its ways out and the behaviours told of its enter, update and exit.</summary>
public sealed class AnimatorState
{
    [Serialized] public string Name { get; set; } = "";
    /// <summary>The clip played; a state without one lasts one second and drives nothing.</summary>
    [Serialized] public AnimationClip? Clip { get; set; }
    [Serialized] public float Speed { get; set; } = 1;
    [Serialized] public List<AnimatorTransition> Transitions { get; set; } = [];
    /// <summary>The behaviours of the state as authored; every animator works on copies of its own.</summary>
    [Serialized] public List<StateMachineBehaviour> Behaviours { get; set; } = [];

    /// <summary>The state's id: <see cref="Animator.StringToHash"/> of its name.</summary>
    public int ShortNameHash => Animator.StringToHash(Name);
}
