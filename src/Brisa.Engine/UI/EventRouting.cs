using System.Buffers;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI;

/// <summary>Finds the node that handles a kind of event and runs the event on it.</summary>
public static class EventRouting
{
    /// <summary>The nearest node, from <paramref name="node"/> up through its ancestors, with an enabled handler of <typeparamref name="T"/>.</summary>
    public static SceneNode? GetEventHandler<T>(SceneNode? node) where T : class, IEventSystemHandler
    {
        for (var n = node; n is not null; n = n.Parent)
            if (HasHandler<T>(n)) return n;
        return null;
    }

    public static bool HasHandler<T>(SceneNode node) where T : class, IEventSystemHandler
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return false;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && (components[i] is not Behaviour b || b.IsActiveAndEnabled)) return true;
        return false;
    }

    /// <summary>Runs the event on every enabled handler of <typeparamref name="T"/> on the node; answers whether there was one.</summary>
    public static bool Execute<T>(SceneNode? node, PointerEventData data, Action<T, PointerEventData> run) where T : class, IEventSystemHandler
    {
        if (node is null || !HasHandler<T>(node)) return false;
        // A handler may add or remove components: run over a copy, rented so that events allocate nothing.
        var components = node.Components;
        int count = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++) copy[i] = components[i];
            for (int i = 0; i < count; i++)
            {
                var c = copy[i];
                if (c is not T handler || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
                try { run(handler, data); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Component>.Shared.Return(copy);
        }
        return true;
    }

    /// <summary>Runs the event on the nearest handler from the node up; answers that node or null.</summary>
    public static SceneNode? ExecuteHierarchy<T>(SceneNode? node, PointerEventData data, Action<T, PointerEventData> run) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(node);
        Execute(target, data, run);
        return target;
    }

    public static readonly Action<IPointerClickHandler, PointerEventData> Click = (h, d) => h.OnPointerClick(d);
    public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> Exit = (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> Down = (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> Up = (h, d) => h.OnPointerUp(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> Drop = (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = (h, d) => h.OnScroll(d);
}
