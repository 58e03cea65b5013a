using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI.Recycled;

/// <summary>
/// What recycled lists and grids share: the scroll area they sit on, the item templates and their pools, the drag
/// hooks, snapping and the settings their adapters read. Along the scroll axis a view is a row of "units" (list
/// items, grid rows or columns); snapping brings a unit's centre to the viewport's snap pivot.
/// </summary>
public abstract class RecycledView : Behaviour
{
    private readonly ItemPool _pool = new();
    // The items shown now and the list the running layout pass fills; swapped at the end of each pass.
    private List<RecycledItem> _shown = [], _next = [];
    private readonly List<RecycledItem> _madeDuringFill = [];
    private int _fillDepth, _fillIndex;
    private bool _snapping, _snapPending, _hasSnapTarget;
    private int _snapTarget;
    private float _snapVelocity, _lastScroll;
    private int _snapNearest;
    private bool _hasSnapNearest;
    private ScrollArea? _hooked;

    /// <summary>The scroll area whose content holds the items; the one on this node when not set before the view starts.</summary>
    public ScrollArea? ScrollArea { get; set; }
    /// <summary>The kinds of item; a name asked for finds the first template of that name.</summary>
    public List<RecycledItemTemplate> Templates { get; } = [];
    /// <summary>Space kept free inside the content's edges.</summary>
    public RectOffset Padding { get; set; }

    /// <summary>
    /// Run when a drag begins, on every drag move, and when it ends. The end hook runs before a slow release stops the
    /// glide, so the scroll area's velocity there is the release velocity.
    /// </summary>
    public Action? OnBeginDrag { get; set; }
    public Action? OnDragging { get; set; }
    public Action? OnEndDrag { get; set; }

    /// <summary>Whether the view snaps a unit to <see cref="ViewportSnapPivot"/> once the content slows down.</summary>
    public bool ItemSnapEnable { get; set; }
    /// <summary>The viewport point units snap to, as fractions of the viewport from its bottom-left corner.</summary>
    public Vector2 ViewportSnapPivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Seconds, roughly, a snap takes (the smooth time of its spring).</summary>
    public float SmoothDumpRate { get; set; } = 0.3f;
    /// <summary>A drag released slower than this (units per second) snaps to the nearest unit at once, without gliding.</summary>
    public float ImmediateSnapSpeed { get; set; } = 100f;
    /// <summary>A gliding content starts snapping once slower than this (units per second).</summary>
    public float SnapVelocityThreshold { get; set; } = 145f;
    /// <summary>The per-frame snap switch: while off, snapping waits where it is.</summary>
    public bool UpdateSnap { get; set; } = true;
    /// <summary>Runs when a snap has brought its unit to the pivot.</summary>
    public Action? OnSnapItemFinished { get; set; }
    /// <summary>Runs with the new index (a list item, or a grid's snap-nearest cell) each time the unit nearest the pivot changes.</summary>
    public Action<int>? OnSnapNearestChanged { get; set; }

    /// <summary>Pull-to-refresh settings, read by the adapters; the view reserves no space for tips itself.</summary>
    public bool PullHeadEnabled { get; set; }
    public bool PullTailEnabled { get; set; }
    public float PullHeadDistance { get; set; } = 100f;
    public float PullTailDistance { get; set; } = 100f;
    /// <summary>Names of the templates of the head and tail tips; empty for none.</summary>
    public string HeadTipTemplateName { get; set; } = "";
    public string TailTipTemplateName { get; set; } = "";
    public bool HasHeadTipTemplate => FindTemplate(HeadTipTemplateName) is not null;
    public bool HasTailTipTemplate => FindTemplate(TailTipTemplateName) is not null;

    /// <summary>Items made from templates so far; reused ones do not count.</summary>
    public int CreatedItemCount => _pool.CreatedCount;
    /// <summary>True once <c>Init…</c> ran.</summary>
    public bool IsInitialised { get; private protected set; }

    public bool IsVertical => Flow.Vertical;
    public bool IsDragging => ScrollArea?.IsDragging ?? false;
    public RectFrame? Content => ScrollArea?.Content;
    public float ViewportWidth => ScrollArea?.ViewRect.Rect.Width ?? 0;
    public float ViewportHeight => ScrollArea?.ViewRect.Rect.Height ?? 0;
    /// <summary>The viewport's length along the scroll axis.</summary>
    public float ViewportSize => IsVertical ? ViewportHeight : ViewportWidth;

    /// <summary>The snap-nearest unit (see <see cref="OnSnapNearestChanged"/>); meaningful while something is shown.</summary>
    private protected int SnapNearestUnit => _snapNearest;

    private protected abstract ScrollFlow Flow { get; }
    private protected abstract bool HasUnits { get; }
    /// <summary>Whether units run without end both ways.</summary>
    private protected virtual bool Endless => false;
    private protected abstract int LastUnit { get; }
    private protected abstract double UnitStart(int unit);
    private protected abstract float UnitLength(int unit);
    private protected abstract int UnitAt(double distance);
    /// <summary>The index reported for a snap-nearest unit.</summary>
    private protected abstract int SnapNearestIndexOf(int unit);
    /// <summary>Shows exactly the items the viewport needs at the present scroll.</summary>
    private protected abstract void UpdateShownItems();
    /// <summary>Total length of the content along the axis.</summary>
    private protected abstract float ContentLength { get; }

    public RecycledItemTemplate? FindTemplate(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var t in Templates)
            if (t.Name == name) return t;
        return null;
    }

    /// <summary>
    /// An item of the named template: a parked one when its pool has one, else a new copy. Only for the item provider
    /// while the view asks it (elsewhere it logs an error and gives null); an unknown name logs an error and gives
    /// null. Items a provider takes but does not answer go back to their pool.
    /// </summary>
    public RecycledItem? NewItem(string templateName)
    {
        if (_fillDepth == 0)
        {
            Log.Error($"{GetType().Name} {Node.Name}: NewItem(\"{templateName}\") outside the item provider; the view would never take the item back");
            return null;
        }
        return TakeItem(templateName);
    }

    /// <summary>An item of the template for the view's own use (it must go back with <see cref="Recycle"/>).</summary>
    private protected RecycledItem? TakeItem(string templateName)
    {
        var template = FindTemplate(templateName);
        if (template is null)
        {
            Log.Error($"{GetType().Name} {Node.Name}: no item template named \"{templateName}\"");
            return null;
        }
        if (Content is not { } content)
        {
            Log.Error($"{GetType().Name} {Node.Name}: an item was asked for before the view was initialised");
            return null;
        }
        var item = _pool.Take(template, content.Node, _fillDepth > 0 ? _fillIndex : int.MinValue);
        item.IsShown = false;
        if (_fillDepth > 0) _madeDuringFill.Add(item);
        return item;
    }

    /// <summary>Asks the user's provider for the item of a kit index.</summary>
    private protected abstract RecycledItem? CallProvider(int index);

    /// <summary>Calls the provider and checks its answer: an item it took with <see cref="NewItem"/> during the call, or null.</summary>
    private protected RecycledItem? Fill(int index)
    {
        _fillDepth++;
        _fillIndex = index;
        RecycledItem? item;
        try { item = CallProvider(index); }
        catch (Exception e)
        {
            Log.Exception(e);
            item = null;
        }
        finally { _fillDepth--; }
        if (item is not null && (item.IsShown || !_madeDuringFill.Contains(item)))
        {
            Log.Error($"{GetType().Name} {Node.Name}: the item provider returned an item that is not a fresh item of this view");
            item = null;
        }
        if (_fillDepth == 0)
        {
            foreach (var made in _madeDuringFill)
                if (made != item && !made.IsShown) _pool.Return(made);
            _madeDuringFill.Clear();
        }
        if (item is not null)
        {
            item.IsShown = true;
            ScrollFlow.FixSize(item.RectFrame);
        }
        return item;
    }

    private protected void Recycle(RecycledItem item)
    {
        if (PoolsItems) _pool.Return(item);
        else _pool.Discard(item);
    }

    /// <summary>How many items are shown now.</summary>
    public int ShownItemCount => _shown.Count;

    /// <summary>The shown items in kit index order.</summary>
    private protected List<RecycledItem> Shown => _shown;

    /// <summary>The shown item of a kit index, or null.</summary>
    public RecycledItem? GetShownItemByItemIndex(int index)
    {
        foreach (var item in _shown)
            if (item.Index == index) return item;
        return null;
    }

    /// <summary>The shown item at a place among the shown items (0 is the first, by kit index), or null.</summary>
    public RecycledItem? GetShownItemByIndex(int shownIndex) =>
        shownIndex >= 0 && shownIndex < _shown.Count ? _shown[shownIndex] : null;

    /// <summary>Asks the provider again for a shown item (a reused item keeps its initialised flag).</summary>
    public void RefreshItemByItemIndex(int index)
    {
        var item = GetShownItemByItemIndex(index);
        if (item is null) return;
        _shown.Remove(item);
        Recycle(item);
        UpdateShownItems();
    }

    /// <summary>Asks the provider again for every shown item.</summary>
    public void RefreshAllShownItem()
    {
        RecycleAll();
        UpdateShownItems();
    }

    private protected void RecycleAll()
    {
        foreach (var item in _shown) Recycle(item);
        _shown.Clear();
    }

    /// <summary>Takes the shown item of a kit index out of the shown list, for the layout pass to place again.</summary>
    private protected RecycledItem? TakeShown(int index)
    {
        for (int k = 0; k < _shown.Count; k++)
        {
            if (_shown[k].Index != index) continue;
            var item = _shown[k];
            _shown.RemoveAt(k);
            return item;
        }
        return null;
    }

    /// <summary>Keeps an item placed by the running layout pass.</summary>
    private protected void KeepShown(RecycledItem item) => _next.Add(item);

    /// <summary>Ends a layout pass: what it did not keep goes back to the pools, what it kept is shown.</summary>
    private protected void FinishLayoutPass()
    {
        RecycleAll();
        (_shown, _next) = (_next, _shown);
    }

    /// <summary>This kind of view's switch in <see cref="RecycledPoolSwitches"/>.</summary>
    private protected abstract bool PoolsItems { get; }

    /// <summary>Parked items of a template.</summary>
    public int PooledItemCount(string templateName) => _pool.FreeCount(templateName);

    /// <summary>
    /// Where a corner of an item lies in viewport coordinates: from the viewport's corner where the first item
    /// starts (top-left for <see cref="ListArrangement.TopToBottom"/> and <see cref="ListArrangement.LeftToRight"/>,
    /// bottom-left for <see cref="ListArrangement.BottomToTop"/>, top-right for <see cref="ListArrangement.RightToLeft"/>;
    /// for grids the corner of cell (0, 0)), x to the right and y up.
    /// </summary>
    public Vector2 GetItemCornerInViewport(RecycledItem item, ItemCorner corner)
    {
        var view = ScrollArea?.ViewRect ?? throw new InvalidOperationException($"{GetType().Name}: not initialised");
        Span<Vector3> corners = stackalloc Vector3[4];
        item.RectFrame.GetWorldCorners(corners);
        Vector2 local = view.InverseTransformPoint(corners[(int)corner]);
        return local - Flow.ViewportOrigin(view.Rect);
    }

    /// <summary>The content's scroll along the axis (see <see cref="ScrollFlow.ScrollOf"/>).</summary>
    private protected float Scroll => Content is { } c ? Flow.ScrollOf(c) : 0;

    private protected void ScrollTo(float scroll) => ScrollBy(scroll - Scroll);

    private protected void ScrollBy(float distance)
    {
        if (ScrollArea is null || distance == 0) return;
        ScrollArea.ShiftContent(Flow.ScrollDelta(distance));
    }

    /// <summary>The largest scroll that keeps the content's end inside the viewport (0 for content shorter than the viewport).</summary>
    private protected float MaxScroll => MathF.Max(0, ContentLength - ViewportSize);

    private protected float ClampScroll(float scroll) => Endless ? scroll : Math.Clamp(scroll, 0, MaxScroll);

    /// <summary>Hooks the scroll area and sets its axis; called by the <c>Init…</c> operations.</summary>
    private protected void AttachScrollArea()
    {
        ScrollArea ??= Node.GetComponent<ScrollArea>();
        if (ScrollArea?.Content is null)
            throw new InvalidOperationException($"{GetType().Name} {Node.Name}: needs a scroll area with a content rectangle");
        ScrollArea.Vertical = Flow.Vertical;
        ScrollArea.Horizontal = !Flow.Vertical;
        Flow.AnchorContent(ScrollArea.Content);
        Hook();
        ClearSnapData();
        _hasSnapNearest = false;
    }

    private void Hook()
    {
        if (_hooked == ScrollArea || ScrollArea is null || !IsActiveAndEnabled) return;
        Unhook();
        _hooked = ScrollArea;
        _hooked.BeginDragged.AddListener(HandleBeginDrag);
        _hooked.Dragged.AddListener(HandleDrag);
        _hooked.EndDragged.AddListener(HandleEndDrag);
        _hooked.OnValueChanged.AddListener(HandleValueChanged);
    }

    private void Unhook()
    {
        if (_hooked is null) return;
        _hooked.BeginDragged.RemoveListener(HandleBeginDrag);
        _hooked.Dragged.RemoveListener(HandleDrag);
        _hooked.EndDragged.RemoveListener(HandleEndDrag);
        _hooked.OnValueChanged.RemoveListener(HandleValueChanged);
        _hooked = null;
    }

    protected override void OnEnable() => Hook();
    protected override void OnDisable() => Unhook();

    protected override void OnDestroy()
    {
        Unhook();
        _shown.Clear();
        _next.Clear();
        _pool.Clear();
    }

    private void HandleBeginDrag(PointerEventData _)
    {
        _snapping = false;
        OnBeginDrag?.Invoke();
    }

    private void HandleDrag(PointerEventData _)
    {
        // The hook sees the items of the content's new place (a pull tip revealed by this move is shown).
        if (IsInitialised) UpdateShownItems();
        OnDragging?.Invoke();
    }

    private void HandleEndDrag(PointerEventData _)
    {
        _snapPending = true;
        // The hook runs first: it may choose a snap target from the release velocity.
        try { OnEndDrag?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
        if (ItemSnapEnable && ScrollArea is { } area && MathF.Abs(Flow.Along(area.Velocity)) < ImmediateSnapSpeed) area.StopMovement();
    }

    private void HandleValueChanged(Vector2 _)
    {
        if (IsInitialised) UpdateShownItems();
    }

    protected override void LateUpdate()
    {
        if (!IsInitialised || Content is null) return;
        if (!_snapping && Scroll != _lastScroll) _snapPending = true;
        StepSnap(Engine.Time.UnscaledDeltaTime);
        UpdateShownItems();
        _lastScroll = Scroll;
    }

    /// <summary>The unit nearest the viewport's snap pivot, and whether there is one.</summary>
    private bool FindSnapNearest(out int nearest)
    {
        nearest = 0;
        if (!HasUnits) return false;
        double pivot = Scroll + Flow.AlongFraction(ViewportSnapPivot) * ViewportSize;
        int u = UnitAt(pivot);
        double best = double.MaxValue;
        for (int c = u - 1; c <= u + 1; c++)
        {
            if (!Endless && (c < 0 || c > LastUnit)) continue;
            double d = Math.Abs(UnitStart(c) + UnitLength(c) / 2 - pivot);
            if (d < best) { best = d; nearest = c; }
        }
        return true;
    }

    /// <summary>Reports a change of the snap-nearest unit; called after each layout of the shown items.</summary>
    private protected void UpdateSnapNearest()
    {
        if (!FindSnapNearest(out int nearest))
        {
            _hasSnapNearest = false;
            return;
        }
        if (_hasSnapNearest && nearest == _snapNearest) return;
        _snapNearest = nearest;
        _hasSnapNearest = true;
        int index = SnapNearestIndexOf(nearest);
        try { OnSnapNearestChanged?.Invoke(index); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The scroll that puts a unit's centre on the snap pivot, kept within the content.</summary>
    private protected float SnapScrollOf(int unit) =>
        ClampScroll((float)(UnitStart(unit) + UnitLength(unit) / 2 - Flow.AlongFraction(ViewportSnapPivot) * ViewportSize));

    private void StepSnap(float dt)
    {
        if (!ItemSnapEnable || !UpdateSnap || IsDragging || !HasUnits || ScrollArea is null) return;
        if (!_snapping)
        {
            if (!_snapPending && !_hasSnapTarget) return;
            if (!_hasSnapTarget && MathF.Abs(Flow.Along(ScrollArea.Velocity)) >= SnapVelocityThreshold) return;
            if (!_hasSnapTarget)
            {
                if (!FindSnapNearest(out _snapTarget)) return;
                _hasSnapTarget = true;
            }
            _snapping = true;
            _snapVelocity = 0;
            ScrollArea.StopMovement();
        }
        if (dt <= 0) return;
        float target = SnapScrollOf(_snapTarget);
        float next = Mathf.SmoothDamp(Scroll, target, ref _snapVelocity, SmoothDumpRate, dt);
        if (MathF.Abs(target - next) < 0.05f) next = target;
        ScrollArea.StopMovement();
        ScrollTo(next);
        if (next == target) EndSnap();
    }

    private void EndSnap()
    {
        _snapping = false;
        _snapPending = false;
        _hasSnapTarget = false;
        _lastScroll = Scroll;
        UpdateShownItems();
        try { OnSnapItemFinished?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Sets the unit the next snap goes to (it starts on the next frame while not dragging).</summary>
    private protected void SetSnapTargetUnit(int unit)
    {
        _snapTarget = unit;
        _hasSnapTarget = true;
        _snapping = false;
    }

    /// <summary>Ends a snap in progress or pending by jumping to its target now.</summary>
    public void FinishSnapImmediately()
    {
        if (!ItemSnapEnable || !HasUnits || ScrollArea is null) return;
        if (!_hasSnapTarget)
        {
            if (!_snapping && !_snapPending) return;
            if (!FindSnapNearest(out _snapTarget)) return;
        }
        ScrollArea.StopMovement();
        ScrollTo(SnapScrollOf(_snapTarget));
        EndSnap();
    }

    /// <summary>Forgets the snap target and any snap in progress; the content stays where it is.</summary>
    public void ClearSnapData()
    {
        _snapping = false;
        _snapPending = false;
        _hasSnapTarget = false;
        _snapVelocity = 0;
        _lastScroll = Scroll;
    }

    /// <summary>True while a snap moves the content.</summary>
    public bool IsSnapping => _snapping;
}
