/*
 * Records pointer events so that tests can compare the order in which handlers on several nodes
 * were called. Each handler appends one entry through `Note`, and recorders given the same
 * `Journal` list write into one sequence.
 */
using Brisa.Engine.Components;
using Brisa.Engine.UI;

namespace Brisa.Engine.Tests.UI;

/// <summary>Takes every pointer event and writes "node.Event" into a shared journal.</summary>
public sealed class EventRecorder : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// A recorder has a list of its own until a test assigns a shared one; entries noted before
    /// that stay in the old list.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public int LastClickCount { get; private set; }
    public int LastPointerId { get; private set; }

    private void Note(string e) => Journal.Add($"{Node.Name}.{e}");

    public void OnPointerClick(PointerEventData d) { LastClickCount = d.ClickCount; LastPointerId = d.PointerId; Note("Click"); }
    public void OnPointerDown(PointerEventData d) => Note("Down");
    public void OnPointerUp(PointerEventData d) => Note("Up");
    public void OnPointerEnter(PointerEventData d) => Note("Enter");
    public void OnPointerExit(PointerEventData d) => Note("Exit");
    public void OnBeginDrag(PointerEventData d) => Note("BeginDrag");
    public void OnDrag(PointerEventData d) => Note("Drag");
    public void OnEndDrag(PointerEventData d) => Note("EndDrag");
    public void OnDrop(PointerEventData d) => Note("Drop");
}
