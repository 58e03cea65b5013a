using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>One curve of a clip: the node it drives (a path below the animated node, "" for the node itself), the property and its values over time.</summary>
public sealed class ClipCurve
{
    [Serialized] public string Path { get; set; } = "";
    [Serialized] public ClipProperty Property { get; set; }
    /// <summary>For <see cref="ClipProperty.Field"/>: the component's type name (as documents name it, or its class name).</summary>
    [Serialized] public string Component { get; set; } = "";
    /// <summary>For <see cref="ClipProperty.Field"/>: the float field or property of that component.</summary>
    [Serialized] public string Field { get; set; } = "";
    [Serialized] public AnimationCurve Curve { get; set; } = new();
}
