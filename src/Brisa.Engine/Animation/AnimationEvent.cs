using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>A method called by name on the components of the animated node when playback passes <see cref="Time"/>.</summary>
public sealed class AnimationEvent
{
    [Serialized] public float Time { get; set; }
    [Serialized] public string Function { get; set; } = "";
    /// <summary>Null for a parameterless method, or a text, an integer or a float.</summary>
    [Serialized] public object? Argument { get; set; }
}
