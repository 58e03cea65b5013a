/*
 * Runs pointer events once per dispatch of the engine's PointerDispatch hook, through the first
 * enabled event system of that engine. Process reads touches or the mouse and hands them to
 * ProcessPointer, which refreshes the pointer's stored record, ray casts, and then runs hover,
 * press, drag and release in that order. The record carries state from one frame to the next:
 * Press fills in the press and drag targets, UpdateDrag may cancel the click, and Release consumes
 * and clears them.
 */
using System.Runtime.CompilerServices;
using Brisa.Engine.Components;
using Brisa.Engine.Input;
using Brisa.Engine.Loop;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.UI;

/// <summary>
/// Turns the frame's mouse and touch input into UI events: each pointer is ray cast against the canvases
/// (topmost first), then enter/exit, down, drag (past <see cref="PixelDragThreshold"/>), up, click (down and up
/// on the same handler), drop and end-drag go to the handlers found from the hit node upwards.
/// </summary>
[Authorable]
public sealed class EventSystem : Behaviour
{
    private const double MultiClickSeconds = 0.3;
    /// <summary>
    /// Enabled systems by engine, in the order they were enabled. The weak keys let an engine be
    /// collected although this table is static.
    /// </summary>
    private static readonly ConditionalWeakTable<GameEngine, List<EventSystem>> Systems = [];
    /// <summary>
    /// Keyed by finger id for touches, and by -1, -2 and -3 for mouse buttons 0, 1 and 2.
    /// </summary>
    private readonly Dictionary<int, PointerState> _pointers = [];
    // Reused by every pointer each frame, so that a steady frame allocates nothing.
    private readonly List<RaycastResult> _hits = [];
    /// <summary>
    /// Two lists because UpdateHover compares both chains at once; a single shared list would be
    /// overwritten by the second Chain call.
    /// </summary>
    private readonly List<SceneNode> _oldChain = [], _newChain = [];

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        /// <summary>
        /// Outlives the PointerPress that Release clears, so the next press can tell whether it
        /// repeats on the same node.
        /// </summary>
        public SceneNode? LastPress;
        /// <summary>
        /// False until the first sample, which keeps the first delta at zero instead of a jump from
        /// the default position.
        /// </summary>
        public bool Known;
    }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    [Serialized] public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The element keyboard input goes to (an input field being edited), or null.</summary>
    public SceneNode? CurrentSelected { get; private set; }

    /// <summary>The first enabled event system of the current engine.</summary>
    public static EventSystem? Current => CurrentOf(GameEngine.Current);

    /// <summary>
    /// When the first system is disabled it leaves the list, and the next one enabled takes over.
    /// </summary>
    public static EventSystem? CurrentOf(GameEngine engine) =>
        Systems.TryGetValue(engine, out var list) && list.Count > 0 ? list[0] : null;

    public void SetSelected(SceneNode? node) => CurrentSelected = node;

    /// <summary>True when the pointer (touch id, or -1 for the mouse) is over an element that takes pointer events.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        _pointers.TryGetValue(pointerId, out var p) && p.Data.PointerCurrentRaycast.IsValid;

    /// <summary>The event record of a pointer seen this session, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p.Data : null;

    protected override void OnEnable()
    {
        // The factory runs when the engine has no list yet, so enabling more systems adds no
        // further hooks. The hook looks up the current system at each dispatch rather than
        // capturing this one.
        var list = Systems.GetValue(Engine, e =>
        {
            e.Hooks.Register(FrameHook.PointerDispatch, engine => CurrentOf(engine)?.Process());
            return [];
        });
        list.Add(this);
    }

    protected override void OnDisable()
    {
        if (Systems.TryGetValue(Engine, out var list)) list.Remove(this);
    }

    private void Process()
    {
        var input = Engine.Input;
        var ui = UISystem.For(Engine);
        if (input.TouchCount > 0)
        {
            foreach (var t in input.Touches)
            {
                bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                ProcessPointer(ui, t.FingerId, t.Position, t.Phase == TouchPhase.Began, ended, !ended);
                // A lifted finger no longer hovers anything, so its state is dropped and the nodes
                // it was over get their exit events. A later touch with the same id starts afresh.
                if (ended && _pointers.Remove(t.FingerId, out var state)) ExitAll(state.Data);
            }
            // While there are touches the mouse is not processed.
            return;
        }
        var mouse = ProcessPointer(ui, -1, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.GetMouseButton(0));
        for (int button = 1; button < 3; button++)
        {
            bool down = input.GetMouseButtonDown(button), up = input.GetMouseButtonUp(button), held = input.GetMouseButton(button);
            // Button 1 becomes pointer -2 and button 2 pointer -3. They share the mouse position,
            // so hover is left to pointer -1; otherwise enter and exit would be sent again for the
            // same movement.
            if (down || up || held) ProcessPointer(ui, -1 - button, input.MousePosition, down, up, held, hover: false);
        }
        if (input.MouseScrollDelta.SqrMagnitude > 0)
        {
            mouse.ScrollDelta = input.MouseScrollDelta;
            EventRouting.ExecuteHierarchy(mouse.PointerCurrentRaycast.Node, mouse, EventRouting.Scroll);
        }
    }

    private PointerEventData ProcessPointer(UISystem ui, int id, Vector2 position, bool pressed, bool released, bool held, bool hover = true)
    {
        if (!_pointers.TryGetValue(id, out var state)) _pointers[id] = state = new PointerState();
        var data = state.Data;
        data.PointerId = id;
        data.ResetUsed();
        // Must come before Position is overwritten, since it needs the previous one.
        data.Delta = state.Known ? position - data.Position : Vector2.Zero;
        data.Position = position;
        state.Known = true;
        ui.Raycast(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        data.PointerCurrentRaycast = hit;
        var current = hit.Node;
        if (hover) UpdateHover(data, current, hit);

        // Press precedes release so that a press and release within one frame still make a click.
        if (pressed) Press(state, current, hit);
        if (held || pressed) UpdateDrag(data);
        if (released) Release(data, current);
        return data;
    }

    /// <summary>
    /// Nodes on both chains get no event. Moving from child B to child C of the same parent A sends
    /// exit to B and enter to C, and nothing to A. Exits run while PointerEnter still names the old
    /// node.
    /// </summary>
    private void UpdateHover(PointerEventData data, SceneNode? current, RaycastResult hit)
    {
        if (data.PointerEnter == current) return;
        var oldChain = Chain(data.PointerEnter, _oldChain);
        var newChain = Chain(current, _newChain);
        foreach (var n in oldChain)
            if (!newChain.Contains(n)) EventRouting.Execute(n, data, EventRouting.Exit);
        data.PointerEnter = current;
        data.EnterEventCamera = hit.Canvas?.EventCamera;
        foreach (var n in newChain)
            if (!oldChain.Contains(n)) EventRouting.Execute(n, data, EventRouting.Enter);
    }

    private void ExitAll(PointerEventData data)
    {
        foreach (var n in Chain(data.PointerEnter, _oldChain)) EventRouting.Execute(n, data, EventRouting.Exit);
        data.PointerEnter = null;
    }

    private static List<SceneNode> Chain(SceneNode? node, List<SceneNode> list)
    {
        list.Clear();
        for (var n = node; n is not null; n = n.Parent) list.Add(n);
        return list;
    }

    private void Press(PointerState state, SceneNode? current, RaycastResult hit)
    {
        var data = state.Data;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.PressEventCamera = hit.Canvas?.EventCamera;
        // Done before the down event, so a down handler that selects its own node keeps that
        // selection.
        if (CurrentSelected is not null && CurrentSelected != current) CurrentSelected = null;

        // With no down handler, the nearest click handler becomes the press target, so elements
        // that handle just clicks still work.
        var press = EventRouting.ExecuteHierarchy(current, data, EventRouting.Down) ?? EventRouting.GetEventHandler<IPointerClickHandler>(current);
        double now = Engine.Time.UnscaledTime;
        // ClickTime holds the previous press time here. Presses on one node at 1.0, 1.2 and 1.6
        // seconds count 1, 2, then 1 again, because the last gap of 0.4 exceeds the limit.
        data.ClickCount = press is not null && press == state.LastPress && now - data.ClickTime < MultiClickSeconds ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        state.LastPress = press;
        data.PointerPress = press;
        data.RawPointerPress = current;
        data.PointerDrag = EventRouting.GetEventHandler<IDragHandler>(current);
    }

    private void UpdateDrag(PointerEventData data)
    {
        if (data.PointerDrag is null) return;
        if (!data.Dragging)
        {
            float threshold = PixelDragThreshold;
            // Compares squared lengths. With a threshold of 10, a move of (6, 8) gives 100, which
            // is not below 100, so the drag begins at exactly 10 pixels.
            if (data.UseDragThreshold && (data.Position - data.PressPosition).SqrMagnitude < threshold * threshold) return;
            EventRouting.Execute(data.PointerDrag, data, EventRouting.BeginDrag);
            data.Dragging = true;
            // When another node takes the drag, such as a list around a pressed button, the
            // pressed node gets its up event now and loses the click. Clearing PointerPress stops
            // Release from sending up twice. If one node handles both, the click stays possible.
            if (data.PointerPress != data.PointerDrag)
            {
                EventRouting.Execute(data.PointerPress, data, EventRouting.Up);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Delta.SqrMagnitude > 0) EventRouting.Execute(data.PointerDrag, data, EventRouting.Drag);
    }

    /// <summary>
    /// Events go out as up, click, drop, end-drag, and the targets are cleared last because the
    /// handlers receive the same record.
    /// </summary>
    private static void Release(PointerEventData data, SceneNode? current)
    {
        EventRouting.Execute(data.PointerPress, data, EventRouting.Up);
        var clickHandler = EventRouting.GetEventHandler<IPointerClickHandler>(current);
        // Compares handlers, not hit nodes, so releasing over a different child of the same click
        // handler still clicks.
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            EventRouting.Execute(data.PointerPress, data, EventRouting.Click);
        if (data.Dragging)
        {
            // Drop goes to whatever lies under the release point, end-drag to the node that was
            // dragged.
            EventRouting.ExecuteHierarchy(current, data, EventRouting.Drop);
            EventRouting.Execute(data.PointerDrag, data, EventRouting.EndDrag);
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }
}
