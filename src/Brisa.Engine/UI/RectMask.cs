using Brisa.Engine.Components;

namespace Brisa.Engine.UI;

/// <summary>
/// Clips every graphic below its node to its rectangle (a scissor rectangle, intersected with the masks above it);
/// pointers outside the rectangle do not reach those graphics either.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>Extra pixels kept around the rectangle's edges.</summary>
    public float Softness { get; set; }

    protected override void Awake() => Node.EnsureRectFrame();
}
