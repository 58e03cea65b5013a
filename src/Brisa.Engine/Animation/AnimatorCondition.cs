using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>One test of a transition on a parameter.</summary>
public sealed class AnimatorCondition
{
    [Serialized] public string Parameter { get; set; } = "";
    [Serialized] public AnimatorConditionMode Mode { get; set; }
    /// <summary>What a float or an integer is compared with.</summary>
    [Serialized] public float Threshold { get; set; }
}
