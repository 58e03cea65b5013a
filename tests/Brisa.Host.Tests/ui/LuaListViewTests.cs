/*
 * Drives a recycled list through its Lua adapter, covering row filling, template choice,
 * pull-to-refresh, edge reports and drags. The kit counts the head and tail tips as items of its
 * own when they have templates, while the adapter and the callbacks number the data alone, so with
 * a head tip data row 0 is kit item 1. A test creates the list, hooks callbacks with a script,
 * initialises the list with a count, then scrolls or pulls and reads the notes the callbacks left.
 * A pull runs from None through WaitContinueDrag and WaitRelease to WaitLoad, and a finish call
 * ends the loading.
 */
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.UI.Recycled;
using Brisa.Host.UI;
using DULua;

namespace Brisa.Host.Tests.UI;

/// <summary>
/// Reading the notes with Logged() also empties them, so each comparison sees what happened since
/// the last read and a bare call throws old notes away. The overload with a level searches the
/// engine's log instead.
/// </summary>
[Collection("bridge")]
public class LuaListViewTests : RecycledLuaFixture
{
    /// <summary>A list of square rows filled by Lua, which names each row after its data index.</summary>
    (DULuaListView View, RecycledListView Kit) Rows(ListArrangement arrangement, int count, bool head = true, bool tail = true, params string[] templates)
    {
        string row = arrangement is ListArrangement.TopToBottom or ListArrangement.BottomToTop ? "Row" : "Column";
        var (adapter, kit) = List(arrangement, head, tail, templates.Length == 0 ? [row, "HeadTip", "TailTip"] : templates);
        // Initialising fills the rows in view at once, so the callback has to be in place before
        // it.
        Record("""
            view.onLuaGetItemByIndex = function(i, item, init) item.Node.Name = "data " .. i note("fill", i, init) end
            """);
        adapter.InitListView(count);
        return (adapter, kit);
    }

    [Fact]
    public void Tips_sit_around_the_data_and_the_scripts_see_only_data_indices()
    {
        var (adapter, kit) = Rows(ListArrangement.TopToBottom, 10);
        Assert.Equal(12, kit.ItemTotalCount);
        Assert.Equal(10, adapter.ItemCount());
        Assert.Equal("data 0", adapter.GetItemByIndex(0).Node.Name);
        Assert.Same(kit.GetShownItemByItemIndex(1)!.RectFrame, adapter.GetItemByIndex(0));
        // The tip still has its clone name because the fill callback, which renames rows, is not
        // run for it.
        Assert.Equal("HeadTip(Clone)", kit.GetShownItemByItemIndex(0)!.Node.Name);
        // The head tip has no length at rest, so the first rows show from the top.
        Assert.Equal(["fill 0 false", "fill 1 false", "fill 2 false", "fill 3 false", "fill 4 false", "fill 5 false"], Logged());
        Assert.Equal(0, adapter.GetCurrentNearestIndex());
        // Rows 0 to 5 were filled, so the index nearest the far end is 5.
        Assert.Equal(5, adapter.GetCurrentAnotherNearestIndex());
        // Visible indices are not shifted: they count the kit's shown items with the head tip
        // among them, so 2 is data row 1.
        Assert.Same(kit.GetShownItemByIndex(2)!.RectFrame, adapter.GetVisibleItemByVisibleIndex(2));

        // The list's end shows the tail tip's place: the last data index reported is 9, not the tip's 10.
        adapter.ScrollToIndex(9, 0);
        Frame();
        Assert.Equal(9, adapter.GetCurrentAnotherNearestIndex());
        var error = Assert.Throws<InvalidOperationException>(() => adapter.GetItemByIndex(0));
        Assert.Contains("item 0 is not shown", error.Message);

        // A count of -1 reaches the kit as it is, with no places added for the tips, and reads
        // back as -1. The refused -2 must leave it in place.
        adapter.SetListItemCount(-1, false);
        Assert.Equal(-1, kit.ItemTotalCount);
        Assert.Equal(-1, adapter.ItemCount());
        Assert.Throws<ArgumentOutOfRangeException>(() => adapter.SetListItemCount(-2, false));
        Assert.Equal(-1, adapter.ItemCount());
    }

    [Fact]
    public void An_empty_list_reports_no_nearest_index()
    {
        var (adapter, _) = Rows(ListArrangement.TopToBottom, 0, head: false, tail: false);
        Assert.Equal(0, adapter.ItemCount());
        // With no rows nothing can be nearest, and -1 keeps that apart from data row 0.
        Assert.Equal(-1, adapter.GetCurrentNearestIndex());
        Assert.Equal(-1, adapter.GetCurrentAnotherNearestIndex());
        Assert.Equal(-1, adapter.GetCurrentSnapNearestIndex());
    }

    [Fact]
    public void A_reused_row_tells_the_scripts_it_was_filled_and_a_failed_fill_does_not()
    {
        var (adapter, kit) = List(ListArrangement.TopToBottom, false, false, "Row");
        // The script fails on row 2 while init is false, and init turns true only after a fill
        // that went through. Row 2 therefore fails on each attempt, and its error must not stop
        // rows 3 to 5 from being filled.
        Record("""
            view.onLuaGetItemByIndex = function(i, item, init)
              note("fill", i, init)
              if i == 2 and not init then error("row 2 broke") end
            end
            """);
        adapter.InitListView(40);
        Assert.Equal(["fill 0 false", "fill 1 false", "fill 2 false", "fill 3 false", "fill 4 false", "fill 5 false"], Logged());
        Assert.True(Logged(LogLevel.Error, "onLuaGetItemByIndex err : "));
        Assert.True(Logged(LogLevel.Error, "row 2 broke"));
        // Row 2's item comes back for the same index: it was not set up, so the scripts are asked again as for a new one.
        adapter.RefreshItemByIndex(2);
        Assert.Equal(["fill 2 false"], Logged());
        adapter.RefreshItemByIndex(2);
        Assert.Equal(["fill 2 false"], Logged());
        // Row 3's first fill went through, so its reused item arrives with init true.
        adapter.RefreshItemByIndex(3);
        Assert.Equal(["fill 3 true"], Logged());
    }

    /// <summary>
    /// Tip templates are no choice for data: with one data template left the callback's answer is
    /// not used, so 'Wide' still gives Row. With two data templates and no callback the rows take
    /// Wide, the later one. An empty name or an error in the script leaves that row without an
    /// item, written here as an empty string, and the next row still appears.
    /// </summary>
    public static TheoryData<string[], string, string[]> TemplateCases => new()
    {
        // templates, the scripts' choice ("" for no callback), the template of data items 0 to 2
        { ["Row"], "return 'Wide'", ["Row", "Row", "Row"] },
        { ["Row", "HeadTip"], "", ["Row", "Row", "Row"] },
        { ["HeadTip", "Row", "TailTip"], "return 'Wide'", ["Row", "Row", "Row"] },
        { ["Row", "Wide", "HeadTip"], "return i % 2 == 0 and 'Wide' or 'Row'", ["Wide", "Row", "Wide"] },
        { ["Row", "Wide", "HeadTip"], "", ["Wide", "Wide", "Wide"] },
        { ["Row", "Wide"], "if i == 1 then return '' end return 'Row'", ["Row", "", "Row"] },
        { ["Row", "Wide"], "if i == 1 then error('no name') end return 'Row'", ["Row", "", "Row"] },
    };

    [Theory]
    [MemberData(nameof(TemplateCases))]
    public void Each_data_item_takes_its_template(string[] templates, string choice, string[] expected)
    {
        var (adapter, kit) = List(ListArrangement.TopToBottom, true, false, templates);
        // Hooked before the list is initialised, since names are asked for while the first rows
        // are made.
        if (choice.Length > 0) Record("view.onGetTemplateNameByIndex = function(i) " + choice + " end");
        adapter.InitListView(3);
        // A head tip is requested in each case, but it takes kit item 0 only when its template was
        // given; otherwise data row 0 is kit item 0.
        int head = kit.HasHeadTipTemplate ? 1 : 0;
        var shown = Enumerable.Range(0, 3).Select(d => kit.GetShownItemByItemIndex(d + head)?.TemplateName ?? "").ToArray();
        Assert.Equal(expected, shown);
        // A script that raises an error is logged; one that returns an empty name must pass
        // without this message.
        Assert.Equal(choice.Contains("error"), Logged(LogLevel.Error, "onGetTemplateNameByIndex err : "));
    }

    /// <summary>Which way the pointer moves to pull an end of a list of each arrangement, on the screen (y up).</summary>
    static Vector2 PullDirection(ListArrangement arrangement, bool tail)
    {
        // Pulling the head drags the content away from the edge where the list starts, so a list
        // from top to bottom is pulled downwards. The tail sits at the other end and takes the
        // opposite direction.
        var head = arrangement switch
        {
            ListArrangement.TopToBottom => new Vector2(0, -1),
            ListArrangement.BottomToTop => new Vector2(0, 1),
            ListArrangement.LeftToRight => new Vector2(1, 0),
            _ => new Vector2(-1, 0),
        };
        return tail ? -head : head;
    }

    /// <summary>
    /// A move has to end in WaitContinueDrag before WaitRelease can follow, so a single jump of 100
    /// or 150 stays at None, while 1, 99.5, 100 reaches WaitRelease exactly at 100. Dropping below
    /// 100 takes it back, as 50, 120, 60 shows, and the release then ends in None. The reported
    /// numbers are 0 None, 1 WaitContinueDrag, 2 WaitRelease and 3 WaitLoad.
    /// </summary>
    public static TheoryData<ListArrangement, bool, float[], string[], string, int[], int> PullCases => new()
    {
        // arrangement, tail, pulls (content distances), status after each move, status after the release, the
        // statuses onUpdateTip reports during the moves and at the release (-1: none): a tip coming into view is reported as
        // it is made, one out of view is not reported
        { ListArrangement.TopToBottom, false, [30, 120], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [1, 2], 3 },
        { ListArrangement.TopToBottom, false, [150], ["None"], "None", [0], 0 },
        { ListArrangement.TopToBottom, false, [100], ["None"], "None", [0], 0 },
        { ListArrangement.TopToBottom, false, [1, 99.5f, 100], ["WaitContinueDrag", "WaitContinueDrag", "WaitRelease"], "WaitLoad", [1, 1, 2], 3 },
        { ListArrangement.TopToBottom, false, [50, 120, 60], ["WaitContinueDrag", "WaitRelease", "WaitContinueDrag"], "None", [1, 2, 1], 0 },
        { ListArrangement.TopToBottom, false, [50, 0], ["WaitContinueDrag", "None"], "None", [1], -1 },
        { ListArrangement.BottomToTop, false, [40, 100], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [1, 2], 3 },
        { ListArrangement.LeftToRight, false, [40, 130], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [1, 2], 3 },
        { ListArrangement.RightToLeft, false, [40, 130, 20], ["WaitContinueDrag", "WaitRelease", "WaitContinueDrag"], "None", [1, 2, 1], 0 },
        { ListArrangement.TopToBottom, true, [30, 120], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [0, 1, 2], 3 },
        { ListArrangement.TopToBottom, true, [150], ["None"], "None", [0, 0], 0 },
        { ListArrangement.TopToBottom, true, [1, 100], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [0, 1, 2], 3 },
        { ListArrangement.BottomToTop, true, [50, 99], ["WaitContinueDrag", "WaitContinueDrag"], "None", [0, 1, 1], 0 },
        { ListArrangement.LeftToRight, true, [20, 110], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [0, 1, 2], 3 },
        { ListArrangement.RightToLeft, true, [20, 110], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [0, 1, 2], 3 },
    };

    [Theory]
    [MemberData(nameof(PullCases))]
    public void A_pull_goes_through_the_refresh_states(ListArrangement arrangement, bool tail, float[] pulls, string[] statuses, string released,
        int[] tips, int releaseTip)
    {
        var (adapter, kit) = Rows(arrangement, 10);
        Record("view.onUpdateTip = function(kind, status, tip) note('tip', kind, status, tip ~= nil) end");
        // Starts from the last data row, so that the pull runs past the end of the list and not
        // through its rows.
        if (tail) adapter.ScrollToIndex(9, 0);
        Frame();
        int kind = DULuaListView.TipKind((int)arrangement, tail);
        string[] Tips() => [.. Logged().Where(l => l.StartsWith("tip ", StringComparison.Ordinal))];

        BeginPull(PullDirection(arrangement, tail));
        // Drops the notes of the scroll and the press, so that the tips compared below come from
        // the moves.
        Logged();
        var seen = new List<string>();
        foreach (var pull in pulls)
        {
            PullTo(pull);
            seen.Add((tail ? adapter.mStatusOfTail : adapter.mStatusOfHead).ToString());
        }
        Assert.Equal(statuses, seen);
        Assert.Equal(tips.Select(t => $"tip {kind} {t} true"), Tips());

        EndPull();
        Assert.Equal(released, (tail ? adapter.mStatusOfTail : adapter.mStatusOfHead).ToString());
        // The -1 belongs to the pull taken back to 0: the tip is out of view by then, so the
        // release reports nothing.
        Assert.Equal(releaseTip < 0 ? [] : [$"tip {kind} {releaseTip} true"], Tips());
        // The other end never moved.
        Assert.Equal(ListViewTipStatus.None, tail ? adapter.mStatusOfHead : adapter.mStatusOfTail);
        // While loading, the tip keeps the pull distance; at rest it has no length.
        var tip = kit.GetShownItemByItemIndex(tail ? kit.ItemTotalCount - 1 : 0);
        // The length is read along the axis the list scrolls on. A tip whose place is not in view
        // has no item, and then there is no length to check.
        if (tip is not null) Assert.Equal(released == "WaitLoad" ? D : 0, kit.IsVertical ? tip.RectFrame.SizeDelta.Y : tip.RectFrame.SizeDelta.X);
    }

    [Fact]
    public void A_growing_head_tip_keeps_the_rows_where_the_pointer_holds_them()
    {
        var (adapter, kit) = Rows(ListArrangement.TopToBottom, 10);
        BeginPull(new Vector2(0, -1));
        // This move makes the tip grow from nothing to the full pull distance. Unless the content
        // is moved back by the same length, the rows jump away from the pointer.
        PullTo(30);
        Assert.Equal(ListViewTipStatus.WaitContinueDrag, adapter.mStatusOfHead);
        // The tip now has the pull distance, and data row 0 is still 30 below the viewport's top.
        Assert.Equal(D, kit.GetShownItemByItemIndex(0)!.RectFrame.SizeDelta.Y);
        Assert.Equal(ViewRect.YMax - 30, adapter.GetItemByIndex(0).GetWorldCorners()[1].Y, 0.01f);
        // With the tip already grown, 15 more of pull must move the row by the same 15.
        PullTo(45);
        Assert.Equal(ViewRect.YMax - 45, adapter.GetItemByIndex(0).GetWorldCorners()[1].Y, 0.01f);
    }

    [Fact]
    public void The_refresh_finishes_with_the_loaded_tip_for_its_time_even_while_the_game_is_paused()
    {
        var (adapter, kit) = Rows(ListArrangement.TopToBottom, 10);
        Record("view.onUpdateTip = function(kind, status, tip) note('tip', kind, status) end");
        // A finish while nothing is loading is dropped whole: the status, the count and the tip
        // reports stay as they were.
        adapter.OnPullHeadRefreshFinished(20);
        Assert.Equal(ListViewTipStatus.None, adapter.mStatusOfHead);
        Assert.Equal(10, adapter.ItemCount());
        Assert.DoesNotContain(Logged(), l => l.StartsWith("tip", StringComparison.Ordinal));

        BeginPull(new Vector2(0, -1));
        PullTo(30);
        PullTo(120);
        EndPull();
        Assert.Equal(ListViewTipStatus.WaitLoad, adapter.mStatusOfHead);
        Logged();
        adapter.OnPullHeadRefreshFinished(20);
        Assert.Equal(ListViewTipStatus.Loaded, adapter.mStatusOfHead);
        Assert.Equal(20, adapter.ItemCount());
        // The first 4 is the kind, the head of a list from top to bottom; the second is the status
        // Loaded.
        Assert.Contains("tip 4 4", Logged());
        // A time scale of 0 stops scaled time, so the tip's time has to run on unscaled time.
        // Twenty frames of 1/30 s, about 0.67 s, leave it showing; 22 frames, about 0.73 s, do
        // not.
        engine.Time.TimeScale = 0;
        for (int frame = 0; frame < 20; frame++) Frame(1 / 30.0);
        Assert.Equal(ListViewTipStatus.Loaded, adapter.mStatusOfHead);
        Assert.DoesNotContain("tip 4 0", Logged());
        for (int frame = 0; frame < 2; frame++) Frame(1 / 30.0);
        Assert.Equal(ListViewTipStatus.None, adapter.mStatusOfHead);
        // The time left ends at exactly 0 and not at a negative remainder of the last frame.
        Assert.Equal(0, adapter.mDataLoadedTipShowLeftTime);
        // Two frames ran since the last read, yet the return to None is reported once.
        Assert.Equal(["tip 4 0"], Logged().Where(l => l.StartsWith("tip", StringComparison.Ordinal)));
        Assert.Equal(0, kit.GetShownItemByItemIndex(0)!.RectFrame.SizeDelta.Y);
    }

    [Fact]
    public void Without_a_tip_template_the_scripts_hear_only_of_loading()
    {
        var (adapter, kit) = Rows(ListArrangement.TopToBottom, 10, templates: ["Row"]);
        Record("view.onUpdateTip = function(kind, status, tip) note('tip', kind, status, tostring(tip)) end");
        Assert.Equal(10, kit.ItemTotalCount);
        BeginPull(new Vector2(0, -1));
        PullTo(30);
        PullTo(120);
        // The status follows the pull distance and needs no tip item; what is missing is the
        // reports of statuses 1 and 2.
        Assert.Equal(ListViewTipStatus.WaitRelease, adapter.mStatusOfHead);
        Assert.DoesNotContain(Logged(), l => l.StartsWith("tip", StringComparison.Ordinal));
        EndPull();
        // WaitLoad is still reported, with nil in the tip's place.
        Assert.Equal(["tip 4 3 nil"], Logged().Where(l => l.StartsWith("tip", StringComparison.Ordinal)));
        // The loaded state has no tip to show, so it ends on the next frame.
        adapter.OnPullHeadRefreshFinished(12);
        Frame();
        Assert.Equal(ListViewTipStatus.None, adapter.mStatusOfHead);
        Assert.Equal(12, adapter.ItemCount());
    }

    [Fact]
    public void The_tail_refresh_rests_the_tail_and_takes_the_new_count()
    {
        var (adapter, kit) = Rows(ListArrangement.TopToBottom, 10);
        adapter.ScrollToIndex(9, 0);
        Frame();
        BeginPull(new Vector2(0, 1));
        PullTo(30);
        PullTo(120);
        EndPull();
        Assert.Equal(ListViewTipStatus.WaitLoad, adapter.mStatusOfTail);
        Logged();
        adapter.OnPullTailRefreshFinished(15);
        Assert.Equal(ListViewTipStatus.None, adapter.mStatusOfTail);
        Assert.Equal(15, adapter.ItemCount());
        // Fifteen data rows and two tips. Kit item 11, the tail tip until now, has become data row
        // 10.
        Assert.Equal(17, kit.ItemTotalCount);
        // The rows after the old end are filled where the tip was.
        Assert.Contains(Logged(), l => l.StartsWith("fill 10 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Scroll_edges_and_nearest_indices_are_reported_once_per_change_beside_other_listeners()
    {
        var (adapter, kit) = Rows(ListArrangement.TopToBottom, 20, head: false, tail: false, "Row");
        int others = 0;
        // A second listener on the same scroll event shows that the adapter's own handling does
        // not push others out.
        scroll.OnValueChanged.AddListener(_ => others++);
        Record("""
            view.onScrollToTop = function() note("top") end
            view.onScrollToBottom = function() note("bottom") end
            view.onScrollToIndex = function(i) note("first", i) end
            view.onScrollToAnotherIndex = function(i) note("last", i) end
            """);
        Frame();
        Logged();
        var content = scroll.Content!;
        // Moves the content by hand and runs a frame for the change to be noticed; y is the
        // distance scrolled down from the top.
        void ScrollTo(float y)
        {
            content.AnchoredPosition = new Vector2(0, y);
            Frame();
        }
        ScrollTo(10);
        // The reports fit rows 50 long in a view of 300: at 10 the view spans 10 to 310, which is
        // rows 0 to 6.
        Assert.Equal(["first 0", "last 6"], Logged().Where(l => !l.StartsWith("fill", StringComparison.Ordinal)));
        // Still within the edge's tolerance at 0.5 (0.0007 of the range): the top is reported once.
        ScrollTo(0);
        ScrollTo(0.5f);
        ScrollTo(0);
        // At 0.5 a sliver of row 6 comes into view, so the last index changes there and back while
        // the top is not repeated.
        Assert.Equal(["top", "last 5", "last 6", "last 5"], Logged().Where(l => !l.StartsWith("fill", StringComparison.Ordinal)));
        ScrollTo(60);
        ScrollTo(0);
        // At 60 the view spans 60 to 360, rows 1 to 7. That is far enough from the edge for the
        // return to 0 to report the top again.
        Assert.Equal(["first 1", "last 7", "top", "first 0", "last 5"], Logged().Where(l => !l.StartsWith("fill", StringComparison.Ordinal)));
        ScrollTo(700);
        // The end of the range is 20 * 50 - 300 = 700, which shows rows 14 to 19.
        Assert.Equal(["bottom", "first 14", "last 19"], Logged().Where(l => !l.StartsWith("fill", StringComparison.Ordinal)));
        // Seven scrolls were made above, and each must have reached the other listener.
        Assert.True(others >= 7, $"the other listener ran {others} times");
    }

    /// <summary>
    /// In both arrangements an offset of 0 is reported as left and one of 700 as right, whichever
    /// way the content moved.
    /// </summary>
    [Theory]
    [InlineData(ListArrangement.LeftToRight, 0f, "left")]
    [InlineData(ListArrangement.LeftToRight, -700f, "right")]
    [InlineData(ListArrangement.RightToLeft, 700f, "right")]
    [InlineData(ListArrangement.RightToLeft, 0f, "left")]
    public void Horizontal_lists_report_their_edges_by_the_horizontal_position(ListArrangement arrangement, float x, string edge)
    {
        var kit = Kit<RecycledListView>("Column");
        kit.Arrangement = arrangement;
        var adapter = view.AddComponent<DULuaListView>();
        // The view is put together by hand here, so the adapter must be in Lua's globals before
        // the script names it.
        env.Globals.Set("view", adapter);
        Record("""
            view.onScrollToLeft = function() note("left") end
            view.onScrollToRight = function() note("right") end
            view.onScrollToTop = function() note("top") end
            view.onScrollToBottom = function() note("bottom") end
            """);
        adapter.InitListView(20);
        // Move off the edge first (the vertical position never changes: it must not decide anything).
        scroll.Content!.AnchoredPosition = new Vector2(arrangement == ListArrangement.LeftToRight ? -300 : 300, 0);
        Frame();
        Logged();
        scroll.Content.AnchoredPosition = new Vector2(x, 0);
        Frame();
        // No fill callback is set, so the notes need no filtering, and a stray top or bottom
        // report would fail the comparison.
        Assert.Equal([edge], Logged());
    }

    [Fact]
    public void A_drag_back_to_the_top_reports_it_once()
    {
        var (adapter, _) = Rows(ListArrangement.TopToBottom, 20);
        Record("""
            view.onScrollTop = function() note("scroll top") end
            view.onBeginDrag = function() note("begin") end
            view.onEndDrag = function() note("end") end
            """);
        Logged();
        BeginPull(new Vector2(0, 1));
        PullTo(80);
        Assert.True(adapter.scrollBegin);
        PullTo(0);
        EndPull();
        Frame();
        Frame();
        // The content was back at the top before the release, but the report comes after the drag
        // has ended, and the second frame must not repeat it.
        Assert.Equal(["begin", "end", "scroll top"], Logged().Where(l => !l.StartsWith("fill", StringComparison.Ordinal)));
        Assert.False(adapter.scrollBegin);
    }
}
