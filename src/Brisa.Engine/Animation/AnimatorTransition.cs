using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>
/// A way out of a state: taken when every condition holds and, with <see cref="HasExitTime"/>, once the state's
/// normalized time has reached <see cref="ExitTime"/>; the two states then blend over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the state of the same layer the transition leads to.</summary>
    [Serialized] public string Destination { get; set; } = "";
    [Serialized] public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source state (1 = one pass of its clip) from which the transition may be taken.</summary>
    [Serialized] public float ExitTime { get; set; } = 1;
    /// <summary>Seconds the two states blend; 0 switches at once.</summary>
    [Serialized] public float Duration { get; set; }
    [Serialized] public List<AnimatorCondition> Conditions { get; set; } = [];
}
