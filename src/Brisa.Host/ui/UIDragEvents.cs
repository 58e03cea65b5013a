/*
 * Relays seven kinds of pointer and drag event on a node to callbacks that scripts set. Each
 * handler method picks its own field and hands it to Forward, which alone tests interactable and
 * puts the node in front of the event. Nothing is queued or kept between events, so a callback
 * runs inside the engine's own event call.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace Brisa.Host.UI;

/// <summary>Calls the scripts' pointer and drag callbacks at once with the node and the event; no click lock.</summary>
[LuaBinding]
[Authorable]
public sealed class UIDragEvents : Behaviour, IPointerDownHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    /// <summary>
    /// A field left null drops its event without a log, so a script sets just the ones it wants.
    /// </summary>
    public Action<SceneNode, PointerEventData>? onPointerDown;
    public Action<SceneNode, PointerEventData>? onPointerClick;
    public Action<SceneNode, PointerEventData>? onPointerEnter;
    public Action<SceneNode, PointerEventData>? onPointerExit;
    public Action<SceneNode, PointerEventData>? onDrag;
    public Action<SceneNode, PointerEventData>? onBeginDrag;
    public Action<SceneNode, PointerEventData>? onEndDrag;

    /// <summary>Whether events reach the callbacks.</summary>
    public bool interactable = true;

    public void OnPointerDown(PointerEventData eventData) => Forward(onPointerDown, eventData);
    public void OnPointerClick(PointerEventData eventData) => Forward(onPointerClick, eventData);
    public void OnPointerEnter(PointerEventData eventData) => Forward(onPointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Forward(onPointerExit, eventData);
    public void OnDrag(PointerEventData eventData) => Forward(onDrag, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Forward(onBeginDrag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Forward(onEndDrag, eventData);

    /// <summary>
    /// The flag is read anew for each event: cleared in mid-drag, it also keeps the end of that
    /// drag from the scripts.
    /// </summary>
    void Forward(Action<SceneNode, PointerEventData>? callback, PointerEventData eventData)
    {
        if (interactable) callback?.Invoke(Node, eventData);
    }
}
