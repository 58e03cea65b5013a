using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI;

/// <summary>
/// What a pointer is doing, handed to every handler. Pointer ids: touches are 0 and up, the primary mouse button
/// is -1, the secondary -2 and the middle -3.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Screen position in pixels from the bottom left.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    /// <summary>Clicks in a row on the same element (a pause of more than 0.3 s starts again at 1).</summary>
    public int ClickCount { get; set; }
    public double ClickTime { get; set; }
    public bool Dragging { get; set; }
    /// <summary>When off, a drag begins on the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>False once a drag moved it away from a click.</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;

    /// <summary>The node that took the press.</summary>
    public SceneNode? PointerPress { get; set; }
    /// <summary>The node the pointer first hit when pressed, before the handler search.</summary>
    public SceneNode? RawPointerPress { get; set; }
    public SceneNode? PointerDrag { get; set; }
    public SceneNode? PointerEnter { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    /// <summary>The camera of the canvas pressed (null for overlays).</summary>
    public Camera? PressEventCamera { get; set; }
    public Camera? EnterEventCamera { get; set; }

    internal void ResetUsed() => Used = false;
}
