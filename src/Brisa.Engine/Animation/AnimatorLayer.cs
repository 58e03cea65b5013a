using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>A state machine of a controller, laid over the layers before it.</summary>
public sealed class AnimatorLayer
{
    [Serialized] public string Name { get; set; } = "";
    /// <summary>The state the layer starts in; empty for its first state.</summary>
    [Serialized] public string DefaultState { get; set; } = "";
    /// <summary>How much the layer counts; the first layer always counts fully.</summary>
    [Serialized] public float Weight { get; set; } = 1;
    [Serialized] public LayerBlending Blending { get; set; }
    [Serialized] public List<AnimatorState> States { get; set; } = [];
}
