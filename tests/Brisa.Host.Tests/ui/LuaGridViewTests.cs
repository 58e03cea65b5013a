/*
 * Drives a recycled grid through its Lua adapter and compares what the scripts see with what the
 * kit underneath holds. The kit's items include a whole group of places for a head tip and another
 * for a tail tip, while the adapter's counts, indices, rows and columns cover the data alone, so
 * many checks set one numbering against the other. Lua callbacks write notes that the tests read
 * back, and reading empties them, so a bare read discards what came before. The pull tests begin a
 * pull, move it and release it, and some then report the refresh as finished.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.UI.Recycled;
using Brisa.Host.UI;
using DULua;

namespace Brisa.Host.Tests.UI;

[Collection("bridge")]
public class LuaGridViewTests : RecycledLuaFixture
{
    /// <summary>A grid of four columns (or rows) of 75x50 cells filled by Lua, which names each cell "d row column".</summary>
    (DULuaGridView View, RecycledGridView Kit) Cells(GridFixedType fixedType, GridArrangement arrangement, int count, bool head = true, bool tail = true)
    {
        var (adapter, kit) = Grid(fixedType, arrangement, head, tail, "Cell", "HeadTip", "TailTip");
        // Hooked up before the grid is initialised, because initialising already fills the cells
        // in view.
        Record("""
            view.onLuaGetItemByIndex = function(i, row, column, item, init)
              item.Node.Name = i .. " " .. row .. " " .. column
              note("fill", i, row, column, init)
            end
            """);
        adapter.InitGridView(count);
        return (adapter, kit);
    }

    [Fact]
    public void A_head_tip_is_one_group_before_the_data_and_the_scripts_see_the_data_s_own_places()
    {
        var (adapter, kit) = Cells(GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, 10);
        // Ten data items and four places for each tip; data item 0 is therefore the kit's item 4.
        Assert.Equal(18, kit.ItemTotalCount);
        Assert.Equal(10, adapter.ItemCount());
        Assert.Same(kit.GetShownItemByItemIndex(4)!.RectFrame, adapter.GetItemByIndex(0));
        Assert.Same(kit.GetShownItemByRowColumn(1, 0)!.RectFrame, adapter.GetItemByRowColumn(0, 0));
        // With four columns index 5 is row 5 / 4 = 1, column 5 % 4 = 1, and index 9 is row 2,
        // column 1.
        Assert.Equal("5 1 1", adapter.GetItemByRowColumn(1, 1).Node.Name);
        Assert.Equal("9 2 1", adapter.GetItemByIndex(9).Node.Name);
        Assert.Contains("fill 0 0 0 false", Logged());
        // The tip's group shows one cell, the others of its group stay hidden; the head has no length at rest.
        Assert.True(kit.GetShownItemByItemIndex(0)!.Node.ActiveSelf);
        Assert.All([1, 2, 3], i => Assert.False(kit.GetShownItemByItemIndex(i)!.Node.ActiveSelf));
        Assert.Equal(ViewRect.YMax, adapter.GetItemByIndex(0).GetWorldCorners()[1].Y, 0.01f);
        var error = Assert.Throws<InvalidOperationException>(() => adapter.GetItemByRowColumn(7, 0));
        Assert.Contains("row 7, column 0 is not shown", error.Message);

        // The row and column nearest the snap pivot, in the data's rows (one less than the kit's); Lua gets both as results.
        var nearest = env.DoString("return view:GetCurrentSnapNearestRowColumn()");
        Assert.Equal([(long)kit.CurrentSnapNearestRow - 1, kit.CurrentSnapNearestColumn], nearest.Select(v => (long)v!));

        // A negative count is taken as 0, and the two tip groups remain: 4 + 4 = 8.
        adapter.InitGridView(-5);
        Assert.Equal(0, adapter.ItemCount());
        Assert.Equal(8, kit.ItemTotalCount);
        adapter.SetGridItemCount(-1, true);
        Assert.Equal(0, adapter.ItemCount());
    }

    [Fact]
    public void A_row_fixed_grid_shifts_columns_and_a_new_group_count_keeps_the_data()
    {
        var (adapter, kit) = Cells(GridFixedType.RowCountFixed, GridArrangement.TopLeftToBottomRight, 10, tail: false);
        // With rows fixed a group is a column of four, so the head tip moves the data one column
        // on and the kit holds 4 + 10 items. Index 6 is row 6 % 4 = 2, column 6 / 4 = 1.
        Assert.Equal(14, kit.ItemTotalCount);
        Assert.Same(kit.GetShownItemByRowColumn(0, 1)!.RectFrame, adapter.GetItemByRowColumn(0, 0));
        Assert.Equal("6 2 1", adapter.GetItemByRowColumn(2, 1).Node.Name);
        adapter.SetGridFixedGroupCount(GridFixedType.ColumnCountFixed, 2);
        Assert.Equal(10, adapter.ItemCount());
        // The head tip's group takes the new size, 2 + 10 = 12, and the shift turns from columns
        // to rows.
        Assert.Equal(12, kit.ItemTotalCount);
        Assert.Same(kit.GetShownItemByRowColumn(1, 0)!.RectFrame, adapter.GetItemByRowColumn(0, 0));
        // The refused group count must leave the data count as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => adapter.SetGridFixedGroupCount(GridFixedType.ColumnCountFixed, 0));
        Assert.Equal(10, adapter.ItemCount());
    }

    /// <summary>
    /// The reported numbers follow the statuses: 0 None, 1 WaitContinueDrag, 2 WaitRelease, 3
    /// WaitLoad. A release starts loading only from WaitRelease, so 40, 100, 60 ends in None. The
    /// head has to pass through WaitContinueDrag first, which is why one jump of 150 leaves it at
    /// None, while the tail goes straight to WaitRelease on the same jump.
    /// </summary>
    public static TheoryData<GridFixedType, GridArrangement, bool, float[], string[], string, int[], int> PullCases => new()
    {
        // fixed type, arrangement, tail, pulls, status after each move, after the release, the statuses onUpdateTip
        // reports during the moves and at the release (a tip coming into view is reported as it is made)
        { GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, false, [30, 120], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [1, 2], 3 },
        { GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, false, [150], ["None"], "None", [0], 0 },
        { GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, false, [40, 100, 60], ["WaitContinueDrag", "WaitRelease", "WaitContinueDrag"], "None", [1, 2, 1], 0 },
        { GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, true, [150], ["WaitRelease"], "WaitLoad", [0, 2], 3 },
        { GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, true, [30, 120], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [0, 1, 2], 3 },
        { GridFixedType.ColumnCountFixed, GridArrangement.BottomLeftToTopRight, false, [30, 120], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [1, 2], 3 },
        { GridFixedType.RowCountFixed, GridArrangement.BottomLeftToTopRight, false, [30, 120], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [1, 2], 3 },
        { GridFixedType.RowCountFixed, GridArrangement.BottomLeftToTopRight, true, [150], ["WaitRelease"], "WaitLoad", [0, 2], 3 },
        { GridFixedType.RowCountFixed, GridArrangement.TopRightToBottomLeft, false, [40, 130], ["WaitContinueDrag", "WaitRelease"], "WaitLoad", [1, 2], 3 },
    };

    /// <summary>
    /// The pointer's way for a pull, on the screen. A row-fixed grid arranged bottom-left to top-right starts on the
    /// left, as the kit lays it out, so its head is pulled to the right.
    /// </summary>
    static Vector2 PullDirection(GridFixedType fixedType, GridArrangement arrangement, bool tail)
    {
        // Fixed columns scroll vertically and fixed rows horizontally. Screen y grows upwards, so
        // a grid that starts at the top has its head pulled by (0, -1).
        Vector2 head = fixedType == GridFixedType.ColumnCountFixed
            ? (arrangement is GridArrangement.TopLeftToBottomRight or GridArrangement.TopRightToBottomLeft ? new Vector2(0, -1) : new Vector2(0, 1))
            : (arrangement is GridArrangement.TopLeftToBottomRight or GridArrangement.BottomLeftToTopRight ? new Vector2(1, 0) : new Vector2(-1, 0));
        return tail ? -head : head;
    }

    [Theory]
    [MemberData(nameof(PullCases))]
    public void A_pull_goes_through_the_refresh_states(GridFixedType fixedType, GridArrangement arrangement, bool tail, float[] pulls,
        string[] statuses, string released, int[] tips, int releaseTip)
    {
        var (adapter, kit) = Cells(fixedType, arrangement, 40);
        Record("view.onUpdateTip = function(kind, status, tip) note('tip', kind, status, tip ~= nil) end");
        // Brings the last of the 40 items into view, so that the pull starts at the end where the
        // tail is.
        if (tail) adapter.ScrollToIndex(39, 0, 0);
        Frame();
        int kind = DULuaGridView.TipKind(fixedType, arrangement, tail);
        string[] Tips() => [.. Logged().Where(l => l.StartsWith("tip ", StringComparison.Ordinal))];

        BeginPull(PullDirection(fixedType, arrangement, tail));
        // Drops the notes of the fills, the scroll and the press, so that the tips read later
        // belong to the moves.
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
        Assert.Equal(releaseTip < 0 ? [] : [$"tip {kind} {releaseTip} true"], Tips());
        Assert.Equal(GridViewTipStatus.None, tail ? adapter.mStatusOfHead : adapter.mStatusOfTail);
        // A tip takes up room after the release only while it waits for loading; a pull let go too
        // early must give the length back.
        Assert.Equal(released == "WaitLoad" ? D : 0, tail ? kit.currentTailSize : kit.currentHeadSize);
    }

    /// <summary>
    /// A head's kind is even and its tail's is the next number. Fixed columns look only at top or
    /// bottom (4 or 6), fixed rows only at left or right (8 or 10), so TopRightToBottomLeft is 4 in
    /// the one and 10 in the other.
    /// </summary>
    [Theory]
    [InlineData(GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, 4)]
    [InlineData(GridFixedType.ColumnCountFixed, GridArrangement.TopRightToBottomLeft, 4)]
    [InlineData(GridFixedType.ColumnCountFixed, GridArrangement.BottomLeftToTopRight, 6)]
    [InlineData(GridFixedType.ColumnCountFixed, GridArrangement.BottomRightToTopLeft, 6)]
    [InlineData(GridFixedType.RowCountFixed, GridArrangement.TopLeftToBottomRight, 8)]
    [InlineData(GridFixedType.RowCountFixed, GridArrangement.BottomLeftToTopRight, 8)]
    [InlineData(GridFixedType.RowCountFixed, GridArrangement.TopRightToBottomLeft, 10)]
    [InlineData(GridFixedType.RowCountFixed, GridArrangement.BottomRightToTopLeft, 10)]
    public void Tip_kinds_follow_the_side_the_grid_starts_on(GridFixedType fixedType, GridArrangement arrangement, int head)
    {
        Assert.Equal(head, DULuaGridView.TipKind(fixedType, arrangement, tail: false));
        Assert.Equal(head + 1, DULuaGridView.TipKind(fixedType, arrangement, tail: true));
    }

    [Fact]
    public void Loading_keeps_the_head_tip_in_view_and_the_loaded_tip_goes_after_its_time()
    {
        var (adapter, kit) = Cells(GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, 40);
        BeginPull(new Vector2(0, -1));
        PullTo(30);
        // The head grew by the pull distance and the content moved with it: the first data row stays 30 below the top.
        Assert.Equal(ViewRect.YMax - 30, adapter.GetItemByIndex(0).GetWorldCorners()[1].Y, 0.01f);
        PullTo(120);
        EndPull();
        Assert.Equal(GridViewTipStatus.WaitLoad, adapter.mStatusOfHead);
        // The tail is not loading, so its finish is ignored and the count of 60 is not taken.
        adapter.OnPullTailRefreshFinished(60);
        Assert.Equal(40, adapter.ItemCount());
        adapter.OnPullHeadRefreshFinished(44);
        Assert.Equal(GridViewTipStatus.Loaded, adapter.mStatusOfHead);
        Assert.Equal(44, adapter.ItemCount());
        // With the time scale at 0 the loaded tip can run out only on unscaled time. Twenty frames
        // of 1/30 s (0.67 s) must keep it, and two more (0.73 s) must end it.
        engine.Time.TimeScale = 0;
        for (int frame = 0; frame < 20; frame++) Frame(1 / 30.0);
        Assert.Equal(GridViewTipStatus.Loaded, adapter.mStatusOfHead);
        Assert.Equal(D, kit.currentHeadSize);
        Frame(1 / 30.0);
        Frame(1 / 30.0);
        Assert.Equal(GridViewTipStatus.None, adapter.mStatusOfHead);
        Assert.Equal(0, kit.currentHeadSize);
        // Taking the head's length away must not move the data: the first row stays 120 below the
        // top, where the pull left it.
        Assert.Equal(ViewRect.YMax - 120, adapter.GetItemByIndex(0).GetWorldCorners()[1].Y, 0.01f);
    }

    [Fact]
    public void The_tail_refresh_rests_the_tail_and_frees_its_space()
    {
        var (adapter, kit) = Cells(GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, 40);
        adapter.ScrollToIndex(39, 0, 0);
        Frame();
        BeginPull(new Vector2(0, 1));
        PullTo(150);
        EndPull();
        Assert.Equal(GridViewTipStatus.WaitLoad, adapter.mStatusOfTail);
        Assert.Equal(D, kit.currentTailSize);
        Logged();
        // The tail has no loaded stage as the head has: the finish goes from WaitLoad to None and
        // gives back the length within the call.
        adapter.OnPullTailRefreshFinished(42);
        Assert.Equal(GridViewTipStatus.None, adapter.mStatusOfTail);
        Assert.Equal(0, kit.currentTailSize);
        Assert.Equal(42, adapter.ItemCount());
        // Item 40 is row 40 / 4 = 10, column 0. The prefix leaves the init flag open, since a new
        // or a reused cell may serve it.
        Assert.Contains(Logged(), l => l.StartsWith("fill 40 10 0 ", StringComparison.Ordinal));
    }
}
