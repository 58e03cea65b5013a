using Brisa.Engine.Components;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;

namespace Brisa.Host.UI;

/// <summary>
/// Hands drags that go across its own direction to the nearest drag handler from <see cref="Parent"/> up, so a
/// horizontal strip can sit inside a vertical list (and the other way round).
/// </summary>
[Authorable]
public sealed class UIDragEventPass : Behaviour, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    /// <summary>The axis a node drags along.</summary>
    public enum Direction
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Where passed drags go: the search for a handler starts here and goes up.</summary>
    [Serialized] public SceneNode? Parent;

    /// <summary>The direction this node handles itself.</summary>
    [Serialized] public Direction m_direction;

    /// <summary>The direction of the current drag, from its first movement.</summary>
    public Direction m_BeginDragDirection;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Parent is null) return;
        var d = eventData.Delta;
        m_BeginDragDirection = MathF.Abs(d.X) > MathF.Abs(d.Y) ? Direction.Horizontal : Direction.Vertical;
        Pass(eventData, EventRouting.BeginDrag);
    }

    public void OnDrag(PointerEventData eventData) => Pass(eventData, EventRouting.Drag);
    public void OnEndDrag(PointerEventData eventData) => Pass(eventData, EventRouting.EndDrag);

    // The found handler is used for this event only: Parent stays what the scene set, so a handler that
    // goes away later does not take the next drags with it.
    void Pass<T>(PointerEventData eventData, Action<T, PointerEventData> run) where T : class, IEventSystemHandler
    {
        if (Parent is null || m_direction == m_BeginDragDirection) return;
        var target = EventRouting.GetEventHandler<T>(Parent);
        if (target is not null) EventRouting.Execute(target, eventData, run);
    }
}
