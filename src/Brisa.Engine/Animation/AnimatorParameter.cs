using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>A declared animator parameter: its name, kind and starting value.</summary>
public sealed class AnimatorParameter
{
    [Serialized] public string Name { get; set; } = "";
    [Serialized] public AnimatorParameterType Type { get; set; }
    /// <summary>Starting value: the float, the integer, or non-zero for a set bool or trigger.</summary>
    [Serialized] public float Default { get; set; }
}
