using Brisa.Engine.Components;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace Brisa.Host.UI;

/// <summary>Calls the scripts' callbacks when a drag begins on its node, moves and ends.</summary>
[LuaBinding]
[Authorable]
public sealed class DragHandler : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<PointerEventData>? onDrag;
    public Action<PointerEventData>? onBeginDrag;
    public Action<PointerEventData>? onEndDrag;

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(eventData);
}
