using Brisa.Engine.Components;

namespace Brisa.Engine.UI;

/// <summary>Makes the graphics of the canvas on its node reachable by pointers.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>When on, graphics facing away from the event camera are not hit; stored only.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;
}
