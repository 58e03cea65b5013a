namespace Brisa.Engine.UI;

/// <summary>Marker of every component that takes UI events.</summary>
public interface IEventSystemHandler;

/// <summary>Pointer pressed and released on the same element.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData data); }
/// <summary>Pointer moved onto the element.</summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData data); }
/// <summary>Pointer moved off the element.</summary>
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData data); }
/// <summary>Pointer pressed on the element.</summary>
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData data); }
/// <summary>Pointer released after pressing the element (wherever it is now).</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData data); }
/// <summary>Pressed pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData data); }
/// <summary>Pointer moved while dragging.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData data); }
/// <summary>Pointer released while dragging.</summary>
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData data); }
/// <summary>A drag ended over the element.</summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData data); }
/// <summary>Mouse wheel over the element.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData data); }
