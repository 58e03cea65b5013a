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
/// The scripts' recycled list: they give the number of data items and fill each item the kit shows through
/// <see cref="onLuaGetItemByIndex"/>. Pull tips at the head and the tail are kit items of their own that the data
/// indices skip; pulling them drives the refresh states reported through <see cref="onUpdateTip"/>.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class DULuaListView : Behaviour
{
    /// <summary>Tolerance of the scroll-edge tests, in normalised scroll position (0.001; one value for the launch).</summary>
    public static float Float_Equals_Value
    {
        get => HostState.Current.UI.ListEdgeTolerance;
        set => HostState.Current.UI.ListEdgeTolerance = value;
    }

    /// <summary>How close to its head (in units) the content counts as back at the top for <see cref="onScrollTop"/>.</summary>
    const float TopTolerance = 0.05f;

    public ScrollArea? scrollRect;
    public RecycledListView? loopListView;
    public ListViewTipStatus mStatusOfHead, mStatusOfTail;
    /// <summary>Seconds the "loaded" head tip stays once a refresh finished, and what is left of them.</summary>
    [Serialized] public float mDataLoadedTipShowTime = 0.7f;
    public float mDataLoadedTipShowLeftTime;

    /// <summary>Held for the scripts; the list never calls it.</summary>
    public Action? onValueChanged;
    public Action? onBeginDrag, onDragging, onEndDrag;
    /// <summary>Tip kind (head: arrangement × 2 + 4, tail: + 5), that end's status, the tip's rectangle (nil when the list has no tip template).</summary>
    public Action<int, int, RectFrame?>? onUpdateTip;
    /// <summary>Data index → template name, asked only when more than one template is not a tip; an empty name leaves the place empty.</summary>
    public Func<int, string?>? onGetTemplateNameByIndex;
    /// <summary>Data index, the item's rectangle, and whether this item was filled before (false for a new copy).</summary>
    public Action<int, RectFrame, bool>? onLuaGetItemByIndex;
    public Action? onSnapItemFinished;
    /// <summary>The first and the last data index shown, each when it changes.</summary>
    public Action<int>? onScrollToIndex, onScrollToAnotherIndex;
    /// <summary>The list reached its head (top, left) or its tail (bottom, right); once per arrival.</summary>
    public Action? onScrollToTop, onScrollToBottom, onScrollToLeft, onScrollToRight;
    /// <summary>A drag has ended and the content came back to its head.</summary>
    public Action? onScrollTop;

    public bool scrollBegin;
    public int currentIndex = -1, currentAnotherIndex = -1;
    public bool _isToTop, _isToBottom, _isToLeft, _isToRight;

    Func<RecycledListView, int, RecycledItem?>? provider;
    // The length last given to the head tip: the list keeps it for the tip while the tip is out of view.
    float headTipLength;
    Action<Vector2>? valueChangedListener;
    ScrollArea? listenedArea;

    RecycledListView Kit => loopListView ?? throw new InvalidOperationException("DULuaListView " + Node.Name + ": InitListView first");

    bool HasHeadTip => loopListView is { PullHeadEnabled: true, HasHeadTipTemplate: true };
    bool HasTailTip => loopListView is { PullTailEnabled: true, HasTailTipTemplate: true };
    int HeadSize => HasHeadTip ? 1 : 0;
    int TailSize => HasTailTip ? 1 : 0;
    ListArrangement Flow => Kit.Arrangement;

    /// <summary>Starts the list with <paramref name="itemCount"/> data items (-1: endless).</summary>
    public void InitListView(int itemCount)
    {
        currentIndex = currentAnotherIndex = -1;
        headTipLength = 0;
        scrollRect ??= GetComponent<ScrollArea>();
        loopListView ??= GetComponent<RecycledListView>();
        var kit = Kit;
        kit.ScrollArea ??= scrollRect;
        provider ??= Provide;
        kit.OnBeginDrag = HandleBeginDrag;
        kit.OnDragging = HandleDragging;
        kit.OnEndDrag = HandleEndDrag;
        kit.OnSnapItemFinished = HandleSnapFinished;
        kit.InitListView(KitCount(itemCount), provider);
        scrollRect ??= kit.ScrollArea;
        Listen();
    }

    /// <summary>Adds the list's own listener to the scroll area (other listeners stay).</summary>
    void Listen()
    {
        if (listenedArea == scrollRect) return;
        valueChangedListener ??= HandleValueChanged;
        listenedArea?.OnValueChanged.RemoveListener(valueChangedListener);
        listenedArea = scrollRect;
        listenedArea?.OnValueChanged.AddListener(valueChangedListener);
    }

    int KitCount(int dataCount) => dataCount < 0 ? dataCount : dataCount + HeadSize + TailSize;

    /// <summary>Changes the number of data items (-1: endless); below -1 is refused.</summary>
    public void SetListItemCount(int itemCount, bool resetPosition) => Kit.SetListItemCount(KitCount(itemCount), resetPosition);

    /// <summary>The number of data items: -1 for an endless list, never less.</summary>
    public int ItemCount()
    {
        int kit = Kit.ItemTotalCount;
        return kit < 0 ? -1 : Math.Max(0, kit - HeadSize - TailSize);
    }

    public int VisibleItemCount() => Kit.ShownItemCount;

    public void ResetListView() => Kit.ResetListView();

    /// <summary>The rectangle of the shown item of a data index; an item not shown is an error.</summary>
    public RectFrame GetItemByIndex(int itemIndex) =>
        Kit.GetShownItemByItemIndex(itemIndex + HeadSize)?.RectFrame
        ?? throw new InvalidOperationException("DULuaListView " + Node.Name + ": item " + itemIndex + " is not shown");

    /// <summary>The rectangle of the shown item at a place among the shown items (tips included); one not shown is an error.</summary>
    public RectFrame GetVisibleItemByVisibleIndex(int visibleIndex) =>
        Kit.GetShownItemByIndex(visibleIndex)?.RectFrame
        ?? throw new InvalidOperationException("DULuaListView " + Node.Name + ": no shown item at place " + visibleIndex);

    public void RefreshItemByIndex(int itemIndex) => Kit.RefreshItemByItemIndex(itemIndex + HeadSize);

    public void RefreshListView() => Kit.RefreshAllShownItem();

    public void ScrollToIndex(int itemIndex, float offset) => Kit.MovePanelToItemIndex(itemIndex + HeadSize, offset);

    /// <summary>Lays out the shown item of a data index again now and lets the list take its new length.</summary>
    public void OnItemSizeChanged(int itemIndex)
    {
        var kit = Kit;
        if (kit.GetShownItemByItemIndex(itemIndex + HeadSize) is not { } item) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(item.RectFrame);
        kit.OnItemSizeChanged(itemIndex + HeadSize);
    }

    /// <summary>The first data index shown; -1 when none is.</summary>
    public int GetCurrentNearestIndex() => ShownDataIndex(Kit.CurrentTopItemIndex);

    /// <summary>The last data index shown; -1 when none is.</summary>
    public int GetCurrentAnotherNearestIndex() => ShownDataIndex(Kit.CurrentBottomItemIndex);

    /// <summary>The data index nearest the snap pivot; -1 when nothing is shown.</summary>
    public int GetCurrentSnapNearestIndex() => Kit.ShownItemCount == 0 ? -1 : ShownDataIndex(Kit.CurrentSnapNearestItemIndex);

    /// <summary>A kit index as a data index, a tip counting as the data item next to it; -1 when there is none.</summary>
    int ShownDataIndex(int kitIndex)
    {
        var kit = Kit;
        if (kit.ShownItemCount == 0) return -1;
        int d = kitIndex - HeadSize;
        int count = kit.ItemTotalCount;
        if (count < 0) return d;
        int data = count - HeadSize - TailSize;
        return data <= 0 ? -1 : Math.Clamp(d, 0, data - 1);
    }

    public void SnapToIndex(int itemIndex) => Kit.SetSnapTargetItemIndex(itemIndex + HeadSize);

    /// <summary>Sets the snap target by kit index (tips counted).</summary>
    public void SetSnapTargetItemIndex(int itemIndex) => Kit.SetSnapTargetItemIndex(itemIndex);

    public void FinishSnapImmediately() => Kit.FinishSnapImmediately();
    public void ClearSnapData() => Kit.ClearSnapData();
    public void SetUpdateSnap(bool value) => Kit.UpdateSnap = value;
    public bool IsDragging() => Kit.IsDragging;
    public bool IsVertical() => Kit.IsVertical;
    public int GetItemArrangeType() => (int)Kit.Arrangement;

    public Vector2 ViewPortSnapPivot { get => Kit.ViewportSnapPivot; set => Kit.ViewportSnapPivot = value; }
    public bool ItemSnapEnable { get => Kit.ItemSnapEnable; set => Kit.ItemSnapEnable = value; }
    public float SmoothDumpRate { get => Kit.SmoothDumpRate; set => Kit.SmoothDumpRate = value; }

    /// <summary>The scripts finished loading after a head pull: the "loaded" tip shows and the list takes the new count.</summary>
    public void OnPullHeadRefreshFinished(int newItemCount)
    {
        var kit = Kit;
        if (kit.ShownItemCount == 0 || mStatusOfHead != ListViewTipStatus.WaitLoad) return;
        mStatusOfHead = ListViewTipStatus.Loaded;
        if (kit.HasHeadTipTemplate) mDataLoadedTipShowLeftTime = mDataLoadedTipShowTime;
        kit.SetListItemCount(KitCount(newItemCount), resetPosition: false);
        kit.RefreshAllShownItem();
    }

    /// <summary>The scripts finished loading after a tail pull: the tail rests and the list takes the new count.</summary>
    public void OnPullTailRefreshFinished(int newItemCount)
    {
        var kit = Kit;
        if (kit.ShownItemCount == 0 || mStatusOfTail != ListViewTipStatus.WaitLoad) return;
        mStatusOfTail = ListViewTipStatus.None;
        kit.SetListItemCount(KitCount(newItemCount), resetPosition: false);
        kit.RefreshAllShownItem();
    }

    /// <summary>Tip kinds of <see cref="onUpdateTip"/>: arrangement × 2 + 4 at the head, + 5 at the tail; -1 for an unknown arrangement.</summary>
    public static int TipKind(int arrangement, bool tail) => arrangement is < 0 or > 3 ? -1 : arrangement * 2 + (tail ? 5 : 4);

    RecycledItem? Provide(RecycledListView kit, int index)
    {
        if (index < 0 || kit != loopListView) return null;
        if (index == 0 && HasHeadTip)
        {
            var tip = kit.NewItem(kit.HeadTipTemplateName);
            if (tip is not null) LayoutTip(tip, tail: false, shown: false);
            return tip;
        }
        if (HasTailTip && kit.ItemTotalCount >= 0 && index == kit.ItemTotalCount - 1)
        {
            var tip = kit.NewItem(kit.TailTipTemplateName);
            if (tip is not null) LayoutTip(tip, tail: true, shown: false);
            return tip;
        }
        int d = index - HeadSize;
        string name = TemplateName(d);
        if (name.Length == 0) return null;
        var item = kit.NewItem(name);
        if (item is null) return null;
        if (onLuaGetItemByIndex is { } fill)
        {
            try
            {
                fill(d, item.RectFrame, item.IsInitialised);
                item.IsInitialised = true;
            }
            catch (Exception e) { LuaCallError.Log("onLuaGetItemByIndex", e); }
        }
        else item.IsInitialised = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(item.RectFrame);
        return item;
    }

    string TemplateName(int d)
    {
        var choice = TemplateChoice.Of(Kit);
        if (choice.Single is { } single) return single;
        return onGetTemplateNameByIndex is { } ask ? LuaCalls.Name(ask, d) : choice.Last;
    }

    /// <summary>
    /// Sizes a tip for its end's status: across the viewport, and along the axis the pull distance while pulled or
    /// loading, else nothing. A shown head tip that changes length moves the content by the difference, so the
    /// rows stay where they are. Then the scripts hear of it.
    /// </summary>
    void LayoutTip(RecycledItem tip, bool tail, bool shown)
    {
        var kit = Kit;
        var status = tail ? mStatusOfTail : mStatusOfHead;
        float distance = tail ? kit.PullTailDistance : kit.PullHeadDistance;
        float length = status == ListViewTipStatus.None ? 0 : distance;
        var rect = tip.RectFrame;
        var size = rect.SizeDelta;
        float old = kit.IsVertical ? size.Y : size.X;
        rect.SizeDelta = kit.IsVertical ? new Vector2(kit.ViewportWidth, length) : new Vector2(length, kit.ViewportHeight);
        if (!tail) headTipLength = length;
        if (shown && old != length)
        {
            // The list takes the new length first (it measures shown items), then the content moves by it.
            kit.OnItemSizeChanged(tip.Index);
            if (!tail) kit.ScrollArea?.ShiftContent(PullSteps.HeadShift(Flow) * (length - old));
        }
        Notify(tail, status, rect);
    }

    void Notify(bool tail, ListViewTipStatus status, RectFrame? tip)
    {
        if (onUpdateTip is not { } call) return;
        try { call(TipKind((int)Flow, tail), (int)status, tip); }
        catch (Exception e) { LuaCallError.Log("onUpdateTip", e); }
    }

    /// <summary>Lays out the end's tip when it is shown; without a tip template the scripts hear of loading only.</summary>
    void LayoutEnd(bool tail)
    {
        var kit = Kit;
        bool template = tail ? kit.HasTailTipTemplate : kit.HasHeadTipTemplate;
        if (!template)
        {
            var status = tail ? mStatusOfTail : mStatusOfHead;
            if (status == ListViewTipStatus.WaitLoad) Notify(tail, status, null);
            return;
        }
        if (TipItem(tail) is { } tip) LayoutTip(tip, tail, shown: true);
    }

    RecycledItem? TipItem(bool tail)
    {
        var kit = Kit;
        if (tail) return HasTailTip && kit.ItemTotalCount > 0 ? kit.GetShownItemByItemIndex(kit.ItemTotalCount - 1) : null;
        return HasHeadTip ? kit.GetShownItemByItemIndex(0) : null;
    }

    /// <summary>Whether an end's pull steps run: its pull is on, and a list with a tip template shows something.</summary>
    bool Pulls(bool tail)
    {
        var kit = Kit;
        bool enabled = tail ? kit.PullTailEnabled : kit.PullHeadEnabled;
        bool template = tail ? kit.HasTailTipTemplate : kit.HasHeadTipTemplate;
        return enabled && !(template && kit.ShownItemCount == 0);
    }

    ListViewPosition HeadArea()
    {
        var kit = Kit;
        float tipLength = HasHeadTip ? headTipLength : 0;
        return PullSteps.Toward(PullSteps.HeadPull(Flow, kit.Content!.AnchoredPosition, tipLength), kit.PullHeadDistance);
    }

    ListViewPosition TailArea()
    {
        var kit = Kit;
        int count = kit.ItemTotalCount;
        if (count <= 0) return ListViewPosition.NotReachRefreshArea;
        int last = count - 1 - TailSize;
        if (last < HeadSize || kit.GetShownItemByItemIndex(last) is not { } item) return ListViewPosition.NotReachRefreshArea;
        var corner = kit.GetItemCornerInViewport(item, PullSteps.TailCorner(Flow));
        float along = kit.IsVertical ? corner.Y : corner.X;
        return PullSteps.Toward(PullSteps.TailPull(Flow, along, kit.ViewportSize), kit.PullTailDistance);
    }

    void HandleBeginDrag()
    {
        scrollBegin = true;
        LuaCalls.Call(onBeginDrag, "onBeginDrag");
    }

    void HandleDragging()
    {
        LuaCalls.Call(onDragging, "onDragging");
        if (Pulls(tail: false))
        {
            mStatusOfHead = PullSteps.Drag(mStatusOfHead, HeadArea(), tail: false, armsFromRest: false);
            LayoutEnd(tail: false);
        }
        if (Pulls(tail: true))
        {
            mStatusOfTail = PullSteps.Drag(mStatusOfTail, TailArea(), tail: true, armsFromRest: false);
            LayoutEnd(tail: true);
        }
    }

    void HandleEndDrag()
    {
        LuaCalls.Call(onEndDrag, "onEndDrag");
        if (Pulls(tail: false))
        {
            mStatusOfHead = PullSteps.EndDrag(mStatusOfHead);
            LayoutEnd(tail: false);
        }
        if (Pulls(tail: true))
        {
            mStatusOfTail = PullSteps.EndDrag(mStatusOfTail);
            LayoutEnd(tail: true);
        }
    }

    void HandleSnapFinished() => LuaCalls.Call(onSnapItemFinished, "onSnapItemFinished");

    void HandleValueChanged(Vector2 _)
    {
        if (loopListView is not { IsInitialised: true } kit || scrollRect is null) return;
        float e = Float_Equals_Value;
        bool vertical = kit.IsVertical;
        float p = vertical ? scrollRect.VerticalNormalizedPosition : scrollRect.HorizontalNormalizedPosition;
        // Vertical lists: 1 is the top; horizontal ones: 0 is the left. The head's side is reported as top or left.
        bool headAtOne = kit.Arrangement is ListArrangement.TopToBottom or ListArrangement.RightToLeft;
        bool atHead = MathF.Abs(p - (headAtOne ? 1 : 0)) <= e, atTail = MathF.Abs(p - (headAtOne ? 0 : 1)) <= e;
        if (vertical)
        {
            Edge(atHead, ref _isToTop, onScrollToTop, "onScrollToTop");
            Edge(atTail, ref _isToBottom, onScrollToBottom, "onScrollToBottom");
        }
        else
        {
            Edge(atHead, ref _isToLeft, onScrollToLeft, "onScrollToLeft");
            Edge(atTail, ref _isToRight, onScrollToRight, "onScrollToRight");
        }
        int first = GetCurrentNearestIndex();
        if (first != currentIndex)
        {
            currentIndex = first;
            LuaCalls.Call(onScrollToIndex, "onScrollToIndex", first);
        }
        int last = GetCurrentAnotherNearestIndex();
        if (last != currentAnotherIndex)
        {
            currentAnotherIndex = last;
            LuaCalls.Call(onScrollToAnotherIndex, "onScrollToAnotherIndex", last);
        }
    }

    static void Edge(bool at, ref bool reported, Action? call, string name)
    {
        if (!at)
        {
            reported = false;
            return;
        }
        if (reported) return;
        reported = true;
        LuaCalls.Call(call, name);
    }

    protected override void Update()
    {
        if (loopListView is not { IsInitialised: true } kit) return;
        if (mStatusOfHead == ListViewTipStatus.Loaded)
        {
            // Real time: a paused game (time scale 0) still hides the tip.
            mDataLoadedTipShowLeftTime -= Engine.Time.UnscaledDeltaTime;
            if (mDataLoadedTipShowLeftTime <= 0)
            {
                mDataLoadedTipShowLeftTime = 0;
                mStatusOfHead = ListViewTipStatus.None;
                if (kit.HasHeadTipTemplate && TipItem(tail: false) is { } tip) LayoutTip(tip, tail: false, shown: true);
            }
        }
        if (kit.PullHeadEnabled && kit.ShownItemCount > 0 && scrollBegin && !kit.IsDragging && kit.Content is { } content
            && PullSteps.HeadScroll(kit.Arrangement, content.AnchoredPosition) <= TopTolerance)
        {
            scrollBegin = false;
            LuaCalls.Call(onScrollTop, "onScrollTop");
        }
    }

    protected override void OnDestroy()
    {
        if (valueChangedListener is not null && listenedArea is { IsDestroyed: false }) listenedArea.OnValueChanged.RemoveListener(valueChangedListener);
        listenedArea = null;
    }
}
