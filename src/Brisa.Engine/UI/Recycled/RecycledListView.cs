namespace Brisa.Engine.UI.Recycled;

/// <summary>
/// A list on a scroll area that creates only the items the viewport shows and reuses them, per template, as they
/// scroll out. The provider fills an item for a kit index; the list measures it afterwards, so items may differ in
/// length. Item starts come from a table of lengths (estimated until an item has been shown), which gives any
/// index's place at once. A count of -1 makes the list endless both ways: the provider is asked for any index,
/// negative ones included, and the table follows the viewport in a window that re-bases without a visible jump.
/// </summary>
public sealed class RecycledListView : RecycledView
{
    /// <summary>Slots of the table of an endless list.</summary>
    internal const int EndlessWindow = 4096;

    private readonly ItemExtents _extents = new();
    private Func<RecycledListView, int, RecycledItem?>? _provider;
    private int _count, _base;
    private float _estimate;
    private bool _jumping;
    private ListArrangement _arrangement;

    /// <summary>Which way the items run; set before <see cref="InitListView"/>.</summary>
    public ListArrangement Arrangement
    {
        get => _arrangement;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a list arrangement");
            if (IsInitialised && value != _arrangement) throw new InvalidOperationException("the arrangement of an initialised list cannot change");
            _arrangement = value;
        }
    }

    /// <summary>Space between neighbouring items; set before <see cref="InitListView"/> (a count change also takes it).</summary>
    public float ItemSpacing { get; set; }
    /// <summary>Length of items not shown yet; 0 takes the length of the first template.</summary>
    public float DefaultItemSize { get; set; }

    private protected override ScrollFlow Flow => new(_arrangement, crossFromFarSide: false);
    private protected override bool PoolsItems => RecycledPoolSwitches.For(Engine).ListItemPool;
    private protected override bool HasUnits => _count != 0 && IsInitialised;
    private protected override bool Endless => _count < 0;
    private protected override int LastUnit => _count < 0 ? int.MaxValue : _count - 1;
    private protected override float ContentLength => PadStart + (float)_extents.Total + PadEnd;

    /// <summary>The number of items; -1 for an endless list.</summary>
    public int ItemTotalCount => _count;
    /// <summary>Kit indices of the first and last shown item (-1 when none is shown and the list is not endless).</summary>
    public int CurrentTopItemIndex => Shown.Count > 0 ? Shown[0].Index : -1;
    public int CurrentBottomItemIndex => Shown.Count > 0 ? Shown[^1].Index : -1;
    /// <summary>The item whose centre is nearest the viewport's snap pivot (it may be negative in an endless list).</summary>
    public int CurrentSnapNearestItemIndex => SnapNearestUnit;

    private float PadStart => Flow.PadStart(Padding);
    private float PadEnd => Flow.PadEnd(Padding);
    private float PadCross => Flow.PadCross(Padding);

    /// <summary>
    /// Starts the list with <paramref name="itemCount"/> items (-1: endless) at its start; <paramref name="provider"/>
    /// fills an item for a kit index (take it with <see cref="RecycledView.NewItem"/>) or answers null to leave the place empty.
    /// </summary>
    public void InitListView(int itemCount, Func<RecycledListView, int, RecycledItem?> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        CheckCount(itemCount);
        if (Templates.Count == 0) throw new InvalidOperationException($"RecycledListView {Node.Name}: needs at least one item template");
        AttachScrollArea();
        _provider = provider;
        RecycleAll();
        _estimate = DefaultItemSize > 0 ? DefaultItemSize : MeasureTemplate();
        IsInitialised = true;
        ApplyCount(itemCount, resetPosition: true);
    }

    /// <summary>Changes the number of items (-1: endless); the shown items are filled again.</summary>
    public void SetListItemCount(int itemCount, bool resetPosition = true)
    {
        CheckCount(itemCount);
        if (!IsInitialised) throw new InvalidOperationException($"RecycledListView {Node.Name}: SetListItemCount before InitListView");
        RecycleAll();
        ApplyCount(itemCount, resetPosition);
    }

    /// <summary>Refills every shown item and returns to the start.</summary>
    public void ResetListView() => SetListItemCount(_count, resetPosition: true);

    private static void CheckCount(int count)
    {
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "an item count is -1 (endless) or more");
    }

    private float MeasureTemplate()
    {
        var probe = TakeItem(Templates[0].Name)!;
        ScrollFlow.FixSize(probe.RectFrame);
        float length = Flow.LengthOf(probe.RectFrame);
        Recycle(probe);
        return length;
    }

    private void ApplyCount(int count, bool resetPosition)
    {
        bool wasEndless = _count < 0;
        int old = _count;
        _count = count;
        if (count < 0)
        {
            if (!wasEndless || resetPosition) { _base = -EndlessWindow / 2; _extents.Reset(EndlessWindow, _estimate, ItemSpacing); }
        }
        else
        {
            _base = 0;
            _extents.Reset(count, _estimate, ItemSpacing, keep: wasEndless ? 0 : old);
        }
        Flow.SetContentLength(Content!, ContentLength);
        if (resetPosition)
        {
            ScrollArea!.StopMovement();
            ClearSnapData();
            ScrollTo(count < 0 ? PadStart + (float)StartOf(0) : 0);
        }
        else if (count >= 0 && !IsDragging && Scroll > MaxScroll) ScrollTo(MaxScroll);
        UpdateShownItems();
    }

    /// <summary>Distance of an index's start from the first slot's start; outside an endless window, by the estimate.</summary>
    private double StartOf(int index)
    {
        int slot = index - _base;
        if (slot >= 0 && slot <= _extents.Count) return _extents.StartOf(slot);
        double step = _estimate + ItemSpacing;
        return slot < 0 ? slot * step : _extents.StartOf(_extents.Count) + (slot - _extents.Count) * step;
    }

    private float LengthOf(int index)
    {
        int slot = index - _base;
        return slot >= 0 && slot < _extents.Count ? _extents.SizeOf(slot) : _estimate;
    }

    private int IndexAt(double distance)
    {
        if (_count >= 0) return _extents.SlotAt(distance);
        double step = _estimate + ItemSpacing;
        if (distance < 0) return _base + (int)Math.Floor(distance / step);
        double end = _extents.StartOf(_extents.Count);
        if (distance >= end) return _base + _extents.Count + (int)Math.Floor((distance - end) / step);
        return _base + _extents.SlotAt(distance);
    }

    private protected override double UnitStart(int unit) => PadStart + StartOf(unit);
    private protected override float UnitLength(int unit) => LengthOf(unit);
    private protected override int UnitAt(double distance) => IndexAt(distance - PadStart);
    private protected override int SnapNearestIndexOf(int unit) => unit;

    /// <summary>Scrolls so that the item's leading edge is <paramref name="offset"/> in from the viewport's leading edge (within the content's range).</summary>
    public void MovePanelToItemIndex(int index, float offset)
    {
        if (!HasUnits) return;
        if (_count > 0) index = Math.Clamp(index, 0, _count - 1);
        else if (index - _base < EndlessWindow / 4 || index - _base > EndlessWindow * 3 / 4)
        {
            RecycleAll();
            _base = index - EndlessWindow / 2;
            _extents.Reset(EndlessWindow, _estimate, ItemSpacing);
        }
        ScrollArea!.StopMovement();
        // Items shown on the way are measured, which may move the target; the later passes land on it.
        _jumping = true;
        try
        {
            for (int pass = 0; pass < 3; pass++)
            {
                float target = ClampScroll(PadStart + (float)StartOf(index) - offset);
                if (pass > 0 && target == Scroll) break;
                ScrollTo(target);
                UpdateShownItems();
            }
        }
        finally { _jumping = false; }
    }

    /// <summary>Takes a shown item's new length: the items after it move by the difference.</summary>
    public void OnItemSizeChanged(int index)
    {
        if (GetShownItemByItemIndex(index) is not null) UpdateShownItems();
    }

    /// <summary>Snaps to an item next (see <see cref="RecycledView.ItemSnapEnable"/>).</summary>
    public void SetSnapTargetItemIndex(int index)
    {
        if (_count > 0) index = Math.Clamp(index, 0, _count - 1);
        if (HasUnits) SetSnapTargetUnit(index);
    }

    private protected override RecycledItem? CallProvider(int index) => _provider!(this, index);

    private RecycledItem? Provide(int index)
    {
        var item = Fill(index);
        if (item is not null) { item.Index = index; item.Row = 0; item.Column = 0; }
        return item;
    }

    /// <summary>Re-bases an endless list's table around the viewport once it nears an end of its window.</summary>
    private void Recentre(double from)
    {
        int first = IndexAt(from);
        int slot = first - _base;
        if (slot >= EndlessWindow / 4 && slot <= EndlessWindow * 3 / 4) return;
        int newBase = first - EndlessWindow / 2;
        double before = StartOf(first);
        _extents.Shift(newBase - _base);
        _base = newBase;
        ScrollBy((float)(StartOf(first) - before));
    }

    private protected override void UpdateShownItems()
    {
        if (!IsInitialised || Content is not { } content) return;
        if (_count == 0)
        {
            RecycleAll();
            Flow.SetContentLength(content, ContentLength);
            UpdateSnapNearest();
            return;
        }
        if (_count < 0) Recentre(Scroll - PadStart);
        bool hadShown = Shown.Count > 0;
        int oldFirst = hadShown ? Shown[0].Index : 0;
        float scroll = Scroll, view = ViewportSize;
        int index = IndexAt(scroll - PadStart);
        // The slot found may end in the spacing before the viewport; an item of no length at the edge stays.
        if (LengthOf(index) > 0 && StartOf(index) + LengthOf(index) <= scroll - PadStart) index++;
        var flow = Flow;
        while (_count < 0 || index < _count)
        {
            if (StartOf(index) >= scroll - PadStart + view) break;
            var item = TakeShown(index) ?? Provide(index);
            if (item is not null)
            {
                float length = flow.LengthOf(item.RectFrame);
                int slot = index - _base;
                float old = slot >= 0 && slot < _extents.Count ? _extents.SizeOf(slot) : length;
                if (length != old)
                {
                    _extents.SetSize(slot, length);
                    // An item revealed above the shown ones grows toward the head, so that what is on screen stays put.
                    if (hadShown && index < oldFirst && !_jumping)
                    {
                        ScrollBy(length - old);
                        scroll = Scroll;
                    }
                }
                flow.Place(item.RectFrame, PadStart + (float)StartOf(index), PadCross);
                KeepShown(item);
            }
            index++;
        }
        FinishLayoutPass();
        flow.SetContentLength(content, ContentLength);
        UpdateSnapNearest();
    }
}
