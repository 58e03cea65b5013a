using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Engine.UI.Recycled;
using Brisa.Host.Launch;
using Brisa.Host.UI;
using Brisa.Lua.Binding;

namespace DULua;

/// <summary>
/// The scripts' recycled grid: they give the number of data cells and fill each cell the kit shows through
/// <see cref="onLuaGetItemByIndex"/>. A pull tip is one whole group (row or column) of the kit's cells, the first
/// or the last, which the data indices, rows and columns skip: the scripts see only the data's own places.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class DULuaGridView : Behaviour
{
    public ScrollArea? scrollRect;
    public RecycledGridView? loopGridView;
    public GridViewTipStatus mStatusOfHead, mStatusOfTail;
    [Serialized] public float mDataLoadedTipShowTime = 0.7f;
    public float mDataLoadedTipShowLeftTime;
    /// <summary>The head has just started loading.</summary>
    public bool isSwitchToWaitLoad;

    public Action? onBeginDrag, onDragging, onEndDrag;
    /// <summary>Tip kind (see <see cref="TipKind"/>), that end's status, the tip's rectangle (nil when the grid has no tip template).</summary>
    public Action<int, int, RectFrame?>? onUpdateTip;
    /// <summary>Data index, row and column (the data's own, tips not counted) → template name.</summary>
    public Func<int, int, int, string?>? onGetTemplateNameByIndex;
    /// <summary>Data index, row and column (the data's own), the cell's rectangle, and whether this cell was filled before.</summary>
    public Action<int, int, int, RectFrame, bool>? onLuaGetItemByIndex;

    Func<RecycledGridView, int, int, int, RecycledItem?>? provider;

    RecycledGridView Kit => loopGridView ?? throw new InvalidOperationException("DULuaGridView " + Node.Name + ": InitGridView first");

    int N => Kit.FixedRowOrColumnCount;
    bool HasHeadTip => loopGridView is { PullHeadEnabled: true, HasHeadTipTemplate: true };
    bool HasTailTip => loopGridView is { PullTailEnabled: true, HasTailTipTemplate: true };
    int HeadCells => HasHeadTip ? N : 0;
    int TailCells => HasTailTip ? N : 0;
    int HeadGroups => HasHeadTip ? 1 : 0;
    bool ColumnsFixed => Kit.FixedType == GridFixedType.ColumnCountFixed;

    /// <summary>
    /// The direction the groups run. A row-fixed grid arranged bottom-left to top-right starts on the left, as the
    /// kit places it: its head tip, its tip kind, its area test and its content shift all take the left.
    /// </summary>
    ListArrangement Flow => ColumnsFixed
        ? (Kit.Arrangement is GridArrangement.TopLeftToBottomRight or GridArrangement.TopRightToBottomLeft ? ListArrangement.TopToBottom : ListArrangement.BottomToTop)
        : (Kit.Arrangement is GridArrangement.TopLeftToBottomRight or GridArrangement.BottomLeftToTopRight ? ListArrangement.LeftToRight : ListArrangement.RightToLeft);

    /// <summary>Tip kinds of <see cref="onUpdateTip"/>: 4 or 6 at the head of grids scrolling down or up, 8 or 10 of grids scrolling right or left; the tail's is one more.</summary>
    public static int TipKind(GridFixedType fixedType, GridArrangement arrangement, bool tail)
    {
        int head = fixedType == GridFixedType.ColumnCountFixed
            ? (arrangement is GridArrangement.TopLeftToBottomRight or GridArrangement.TopRightToBottomLeft ? 4 : 6)
            : (arrangement is GridArrangement.TopLeftToBottomRight or GridArrangement.BottomLeftToTopRight ? 8 : 10);
        return tail ? head + 1 : head;
    }

    /// <summary>Starts the grid with <paramref name="itemCount"/> data cells (a negative count is 0).</summary>
    public void InitGridView(int itemCount)
    {
        scrollRect ??= GetComponent<ScrollArea>();
        loopGridView ??= GetComponent<RecycledGridView>();
        var kit = Kit;
        kit.ScrollArea ??= scrollRect;
        provider ??= Provide;
        kit.OnBeginDrag = HandleBeginDrag;
        kit.OnDragging = HandleDragging;
        kit.OnEndDrag = HandleEndDrag;
        kit.HeadGroupIsTip = HasHeadTip;
        kit.TailGroupIsTip = HasTailTip;
        kit.currentHeadSize = HeadLength();
        kit.currentTailSize = TailLength();
        kit.InitGridView(KitCount(itemCount), provider);
        scrollRect ??= kit.ScrollArea;
    }

    int KitCount(int dataCount) => Math.Max(0, dataCount) + HeadCells + TailCells;

    /// <summary>Changes the number of data cells (a negative count is 0).</summary>
    public void SetGridItemCount(int itemCount, bool resetPosition) => Kit.SetGridItemCount(KitCount(itemCount), resetPosition);

    public int ItemCount() => Math.Max(0, Kit.ItemTotalCount - HeadCells - TailCells);

    /// <summary>Data row and column → the kit's: a head tip is one group before the data.</summary>
    (int Row, int Column) KitPlace(int row, int column) => ColumnsFixed ? (row + HeadGroups, column) : (row, column + HeadGroups);

    public RectFrame GetItemByIndex(int itemIndex) =>
        Kit.GetShownItemByItemIndex(itemIndex + HeadCells)?.RectFrame
        ?? throw new InvalidOperationException("DULuaGridView " + Node.Name + ": item " + itemIndex + " is not shown");

    public RectFrame GetItemByRowColumn(int row, int column)
    {
        var (r, c) = KitPlace(row, column);
        return Kit.GetShownItemByRowColumn(r, c)?.RectFrame
            ?? throw new InvalidOperationException("DULuaGridView " + Node.Name + ": the item at row " + row + ", column " + column + " is not shown");
    }

    public void RefreshItemByIndex(int itemIndex) => Kit.RefreshItemByItemIndex(itemIndex + HeadCells);

    public void RefreshItemByRowColumn(int row, int column)
    {
        var (r, c) = KitPlace(row, column);
        Kit.RefreshItemByRowColumn(r, c);
    }

    public void RefreshGridView() => Kit.RefreshAllShownItem();

    public void ScrollToIndex(int itemIndex, float offsetX, float offsetY) => Kit.MovePanelToItemIndex(itemIndex + HeadCells, offsetX, offsetY);

    public void ScrollToRowColumn(int row, int column, float offsetX, float offsetY)
    {
        var (r, c) = KitPlace(row, column);
        Kit.MovePanelToRowColumn(r, c, offsetX, offsetY);
    }

    /// <summary>Sets which count is fixed and N (at least 1); the data cells stay, the tips take N cells each.</summary>
    public void SetGridFixedGroupCount(GridFixedType fixedType, int count)
    {
        var kit = Kit;
        int data = ItemCount();
        kit.SetGridFixedGroupCount(fixedType, count);
        kit.SetGridItemCount(KitCount(data), resetPosition: true);
    }

    public void FinishSnapImmediately() => Kit.FinishSnapImmediately();

    /// <summary>The data row and column nearest the snap pivot (0 for a tip's group).</summary>
    public void GetCurrentSnapNearestRowColumn(out int row, out int column)
    {
        var kit = Kit;
        row = kit.CurrentSnapNearestRow - (ColumnsFixed ? HeadGroups : 0);
        column = kit.CurrentSnapNearestColumn - (ColumnsFixed ? 0 : HeadGroups);
        row = Math.Max(0, row);
        column = Math.Max(0, column);
    }

    public void SnapToRowColumn(int row, int column)
    {
        var (r, c) = KitPlace(row, column);
        Kit.SetSnapTargetRowColumn(r, c);
    }

    public void ClearSnapData() => Kit.ClearSnapData();
    public bool IsDragging() => Kit.IsDragging;

    /// <summary>The scripts finished loading after a head pull: the "loaded" tip shows and the grid takes the new count.</summary>
    public void OnPullHeadRefreshFinished(int newItemCount)
    {
        var kit = Kit;
        if (kit.NoItemShown || mStatusOfHead != GridViewTipStatus.WaitLoad) return;
        mStatusOfHead = GridViewTipStatus.Loaded;
        if (kit.HasHeadTipTemplate) mDataLoadedTipShowLeftTime = mDataLoadedTipShowTime;
        kit.SetGridItemCount(KitCount(newItemCount), resetPosition: false);
        kit.RefreshAllShownItem();
    }

    /// <summary>The scripts finished loading after a tail pull: the tail rests and the grid takes the new count.</summary>
    public void OnPullTailRefreshFinished(int newItemCount)
    {
        var kit = Kit;
        if (kit.NoItemShown || mStatusOfTail != GridViewTipStatus.WaitLoad) return;
        mStatusOfTail = GridViewTipStatus.None;
        kit.currentTailSize = 0;
        kit.SetGridItemCount(KitCount(newItemCount), resetPosition: false);
        kit.RefreshAllShownItem();
    }

    float HeadLength() => mStatusOfHead == GridViewTipStatus.None ? 0 : Kit.PullHeadDistance;
    float TailLength() => mStatusOfTail is GridViewTipStatus.None or GridViewTipStatus.Loaded ? 0 : Kit.PullTailDistance;

    RecycledItem? Provide(RecycledGridView kit, int index, int row, int column)
    {
        if (index < 0 || kit != loopGridView) return null;
        int count = kit.ItemTotalCount;
        if (HasHeadTip && index < N) return TipCell(kit, kit.HeadTipTemplateName, index == 0, tail: false);
        if (HasTailTip && index >= count - N) return TipCell(kit, kit.TailTipTemplateName, index == count - 1, tail: true);
        int d = index - HeadCells;
        if (ColumnsFixed) row -= HeadGroups;
        else column -= HeadGroups;
        var choice = TemplateChoice.Of(kit);
        string name = choice.Single ?? (onGetTemplateNameByIndex is { } ask ? LuaCalls.Name(ask, d, row, column) : choice.Last);
        if (name.Length == 0) return null;
        var item = kit.NewItem(name);
        if (item is null) return null;
        if (onLuaGetItemByIndex is { } fill)
        {
            try
            {
                fill(d, row, column, item.RectFrame, item.IsInitialised);
                item.IsInitialised = true;
            }
            catch (Exception e) { LuaCallError.Log("onLuaGetItemByIndex", e); }
        }
        else item.IsInitialised = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(item.RectFrame);
        return item;
    }

    /// <summary>A cell of a tip's group: the one that shows the tip is laid out, the others stay hidden.</summary>
    RecycledItem? TipCell(RecycledGridView kit, string template, bool shows, bool tail)
    {
        var cell = kit.NewItem(template);
        if (cell is null) return null;
        // The reserved length is already the status's (set when it changed): nothing to move while the kit fills.
        if (shows) LayoutTip(cell, tail, resize: false);
        else cell.Node.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Sizes the end's reserved length (and the tip cell) for its status: the pull distance while pulled or
    /// loading, else nothing. A head that changes length moves the content by the difference so the cells stay put.
    /// </summary>
    void LayoutTip(RecycledItem? tip, bool tail, bool resize = true)
    {
        var kit = Kit;
        float length = tail ? TailLength() : HeadLength();
        float old = tail ? kit.currentTailSize : kit.currentHeadSize;
        if (resize && MathF.Abs(old - length) > 0.001f)
        {
            if (tail) kit.currentTailSize = length;
            else kit.currentHeadSize = length;
            // Moved first, so that the cells are placed once, at the content's new place.
            if (!tail) kit.ScrollArea?.ShiftContent(PullSteps.HeadShift(Flow) * (length - old));
            kit.UpdateContentSize();
        }
        if (!tail) isSwitchToWaitLoad = false;
        var status = tail ? mStatusOfTail : mStatusOfHead;
        if (tip is not null)
        {
            var cross = (tail ? kit.ContainerRect?.Rect.Size : Node.RectFrame?.Rect.Size) ?? Vector2.Zero;
            tip.RectFrame.SizeDelta = kit.IsVertical ? new Vector2(cross.X, length) : new Vector2(length, cross.Y);
            Notify(tail, status, tip.RectFrame);
        }
        else if (!(tail ? kit.HasTailTipTemplate : kit.HasHeadTipTemplate) && status == GridViewTipStatus.WaitLoad) Notify(tail, status, null);
    }

    void Notify(bool tail, GridViewTipStatus status, RectFrame? tip)
    {
        if (onUpdateTip is not { } call) return;
        try { call(TipKind(Kit.FixedType, Kit.Arrangement, tail), (int)status, tip); }
        catch (Exception e) { LuaCallError.Log("onUpdateTip", e); }
    }

    RecycledItem? TipItem(bool tail)
    {
        var kit = Kit;
        if (tail) return HasTailTip ? kit.GetShownItemByItemIndex(kit.ItemTotalCount - 1) : null;
        return HasHeadTip ? kit.GetShownItemByItemIndex(0) : null;
    }

    bool Pulls(bool tail)
    {
        var kit = Kit;
        bool enabled = tail ? kit.PullTailEnabled : kit.PullHeadEnabled;
        bool template = tail ? kit.HasTailTipTemplate : kit.HasHeadTipTemplate;
        return enabled && !(template && kit.NoItemShown);
    }

    ListViewPosition HeadArea()
    {
        var kit = Kit;
        float tipLength = HasHeadTip ? kit.currentHeadSize : 0;
        return PullSteps.Toward(PullSteps.HeadPull(Flow, kit.Content!.AnchoredPosition, tipLength), kit.PullHeadDistance);
    }

    ListViewPosition TailArea()
    {
        var kit = Kit;
        int last = kit.ItemTotalCount - TailCells - 1;
        if (last < HeadCells || kit.GetShownItemByItemIndex(last) is not { } item) return ListViewPosition.NotReachRefreshArea;
        var corner = kit.GetItemCornerInViewport(item, PullSteps.TailCorner(Flow));
        float along = kit.IsVertical ? corner.Y : corner.X;
        return PullSteps.Toward(PullSteps.TailPull(Flow, along, kit.IsVertical ? kit.ViewportHeight : kit.ViewportWidth), kit.PullTailDistance);
    }

    void HandleBeginDrag() => LuaCalls.Call(onBeginDrag, "onBeginDrag");

    void HandleDragging()
    {
        LuaCalls.Call(onDragging, "onDragging");
        if (Pulls(tail: false))
        {
            mStatusOfHead = (GridViewTipStatus)PullSteps.Drag((ListViewTipStatus)mStatusOfHead, HeadArea(), tail: false, armsFromRest: false);
            LayoutTip(TipItem(tail: false), tail: false);
        }
        if (Pulls(tail: true))
        {
            mStatusOfTail = (GridViewTipStatus)PullSteps.Drag((ListViewTipStatus)mStatusOfTail, TailArea(), tail: true, armsFromRest: true);
            LayoutTip(TipItem(tail: true), tail: true);
        }
    }

    void HandleEndDrag()
    {
        LuaCalls.Call(onEndDrag, "onEndDrag");
        if (Pulls(tail: false))
        {
            var before = mStatusOfHead;
            mStatusOfHead = (GridViewTipStatus)PullSteps.EndDrag((ListViewTipStatus)mStatusOfHead);
            if (before != mStatusOfHead && mStatusOfHead == GridViewTipStatus.WaitLoad) isSwitchToWaitLoad = true;
            LayoutTip(TipItem(tail: false), tail: false);
        }
        if (Pulls(tail: true))
        {
            mStatusOfTail = (GridViewTipStatus)PullSteps.EndDrag((ListViewTipStatus)mStatusOfTail);
            LayoutTip(TipItem(tail: true), tail: true);
        }
    }

    protected override void Update()
    {
        if (loopGridView is not { IsInitialised: true } kit || mStatusOfHead != GridViewTipStatus.Loaded) return;
        // Real time: a paused game (time scale 0) still hides the tip.
        mDataLoadedTipShowLeftTime -= Engine.Time.UnscaledDeltaTime;
        if (mDataLoadedTipShowLeftTime > 0) return;
        mDataLoadedTipShowLeftTime = 0;
        mStatusOfHead = GridViewTipStatus.None;
        if (kit.HasHeadTipTemplate) LayoutTip(TipItem(tail: false), tail: false);
    }
}
