/*
 * Checks where a recycled grid places its cells, which of them it shows, and how it behaves when
 * its sizes, count or scroll position change. `Grid` builds the usual grid in a `RecycledScene`
 * with a provider that notes each requested cell in `_asked`; tests then move the content and
 * compare cell corners in viewport or screen coordinates. The figures rest on a viewport of 300 by
 * 300 at screen 100 to 400, with y pointing up, and on cells of 50 with 10 between, so rows and
 * columns repeat every 60. Layout settings come before `InitGridView`, which already makes the
 * first cells.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.UI.Recycled;

namespace Brisa.Engine.Tests.UI.Recycled;

public sealed class RecycledGridTests : IDisposable
{
    private readonly RecycledScene _s = new();
    /// <summary>
    /// Holds index, row and column as the provider received them. Entries are not removed, so
    /// finding one proves that the cell was asked for, not that it is still shown.
    /// </summary>
    private readonly List<(int Index, int Row, int Column)> _asked = [];

    public void Dispose() => _s.Dispose();

    /// <summary>40 square cells, N = 3, spacing 10 both ways, padding left 4, right 6, top 5, bottom 3.</summary>
    private RecycledGridView Grid(GridFixedType type, GridArrangement arrangement, int count = 40)
    {
        var grid = _s.Add<RecycledGridView>();
        grid.SetGridFixedGroupCount(type, 3);
        grid.Arrangement = arrangement;
        grid.Padding = new RectOffset(4, 6, 5, 3);
        grid.ItemPadding = new Vector2(10, 10);
        grid.InitGridView(count, (kit, i, row, column) => { _asked.Add((i, row, column)); return kit.NewItem("Row"); });
        return grid;
    }

    /// <summary>
    /// With columns fixed, index 14 is row 14 / 3 = 4 and column 14 % 3 = 2; with rows fixed the
    /// two swap. The moves of 538 and 540 reach the end of the content: 14 rows take 5 + 14 * 50 +
    /// 13 * 10 + 3 = 838, less the viewport's 300, and sideways the padding of 4 + 6 gives 840. At
    /// 538 row 9 starts at -5 - 540 + 538 = -7, while row 8 ends 3 units above the viewport and is
    /// no longer shown.
    /// </summary>
    public static TheoryData<GridFixedType, GridArrangement, float, float, int, int, (int Index, int Row, int Column, float X, float Y)[]> Cases => new()
    {
        // fixed type, arrangement, content moved by (x, y), first and last index shown, cells: index, row, column, first corner in viewport coordinates
        { GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, 0, 0, 0, 14, [(0, 0, 0, 4, -5), (4, 1, 1, 64, -65), (14, 4, 2, 124, -245)] },
        { GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight, 0, 538, 27, 39, [(27, 9, 0, 4, -7), (39, 13, 0, 4, -247)] },
        { GridFixedType.ColumnCountFixed, GridArrangement.BottomLeftToTopRight, 0, 0, 0, 14, [(0, 0, 0, 4, 3), (4, 1, 1, 64, 63), (14, 4, 2, 124, 243)] },
        { GridFixedType.ColumnCountFixed, GridArrangement.TopRightToBottomLeft, 0, 0, 0, 14, [(0, 0, 0, -6, -5), (4, 1, 1, -66, -65), (14, 4, 2, -126, -245)] },
        { GridFixedType.ColumnCountFixed, GridArrangement.BottomRightToTopLeft, 0, 0, 0, 14, [(0, 0, 0, -6, 3), (4, 1, 1, -66, 63), (14, 4, 2, -126, 243)] },
        { GridFixedType.RowCountFixed, GridArrangement.TopLeftToBottomRight, 0, 0, 0, 14, [(0, 0, 0, 4, -5), (4, 1, 1, 64, -65), (14, 2, 4, 244, -125)] },
        { GridFixedType.RowCountFixed, GridArrangement.BottomLeftToTopRight, 0, 0, 0, 14, [(0, 0, 0, 4, 3), (4, 1, 1, 64, 63), (14, 2, 4, 244, 123)] },
        { GridFixedType.RowCountFixed, GridArrangement.TopRightToBottomLeft, 0, 0, 0, 14, [(0, 0, 0, -6, -5), (4, 1, 1, -66, -65), (14, 2, 4, -246, -125)] },
        { GridFixedType.RowCountFixed, GridArrangement.TopRightToBottomLeft, 540, 0, 27, 39, [(27, 0, 9, -6, -5), (39, 0, 13, -246, -5)] },
        { GridFixedType.RowCountFixed, GridArrangement.BottomRightToTopLeft, 0, 0, 0, 14, [(0, 0, 0, -6, 3), (4, 1, 1, -66, 63), (14, 2, 4, -246, 123)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_fixed_type_and_arrangement_shows_its_cells_with_their_row_and_column(
        GridFixedType type, GridArrangement arrangement, float dx, float dy, int first, int last,
        (int Index, int Row, int Column, float X, float Y)[] cells)
    {
        var grid = Grid(type, arrangement);
        _s.MoveContent(new Vector2(dx, dy));

        var shown = Enumerable.Range(first, last - first + 1).ToArray();
        Assert.Equal(shown.Length, grid.ShownItemCount);
        Assert.All(shown, i => Assert.NotNull(grid.GetShownItemByItemIndex(i)));
        // With first 0 this asks for index -1, and with last 39 the next line asks for index 40,
        // one past the data. Both must answer null rather than throw.
        Assert.Null(grid.GetShownItemByItemIndex(first - 1));
        Assert.Null(grid.GetShownItemByItemIndex(last + 1));
        // The corner nearest cell (0, 0) and where the viewport's origin is on the screen.
        bool right = arrangement is GridArrangement.TopRightToBottomLeft or GridArrangement.BottomRightToTopLeft;
        bool bottom = arrangement is GridArrangement.BottomLeftToTopRight or GridArrangement.BottomRightToTopLeft;
        var corner = (right, bottom) switch
        {
            (false, false) => ItemCorner.TopLeft,
            (false, true) => ItemCorner.BottomLeft,
            (true, false) => ItemCorner.TopRight,
            _ => ItemCorner.BottomRight,
        };
        // Viewport coordinates count from the corner where the arrangement starts, so adding them
        // to that corner's screen position gives the second check. From the bottom left, (4, 3)
        // becomes (104, 103).
        var origin = new Vector2(right ? 400 : 100, bottom ? 100 : 400);
        foreach (var (index, row, column, x, y) in cells)
        {
            var item = grid.GetShownItemByRowColumn(row, column)!;
            Assert.Equal((index, row, column), (item.Index, item.Row, item.Column));
            Assert.Contains((index, row, column), _asked);
            Approx.Equal(new Vector2(x, y), grid.GetItemCornerInViewport(item, corner), 0.01f, $"cell {index} in the viewport");
            Approx.Equal(origin + new Vector2(x, y), RecycledScene.Screen(item, corner), 0.01f, $"cell {index} on the screen");
        }
        Assert.False(grid.NoItemShown);
        Assert.Equal(type == GridFixedType.ColumnCountFixed, grid.IsVertical);
    }

    [Fact]
    public void Head_and_tail_sizes_lengthen_the_content_at_its_two_ends()
    {
        var grid = Grid(GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight);
        Assert.Equal(838, grid.ContainerRect!.Rect.Height, 2);
        // Both sizes are set before one `UpdateContentSize` call, after which the content is 838 +
        // 40 + 25 = 903 long.
        grid.currentHeadSize = 40;
        grid.currentTailSize = 25;
        grid.UpdateContentSize();
        Assert.Equal(838 + 65, grid.ContainerRect.Rect.Height, 2);
        // The head space comes before the first row.
        Assert.Equal(400 - 5 - 40, RecycledScene.Screen(grid.GetShownItemByRowColumn(0, 0)!, ItemCorner.TopLeft).Y, 2);

        // Row 13 cannot reach the top of the viewport, because too little content follows it; the
        // move stops where the content ends.
        grid.MovePanelToRowColumn(13, 0, 0, 0);
        // Scrolled to the end: the last row stops above the tail space and the bottom padding.
        Assert.Equal(100 + 25 + 3, RecycledScene.Screen(grid.GetShownItemByRowColumn(13, 0)!, ItemCorner.BottomLeft).Y, 2);
        grid.currentTailSize = 0;
        grid.UpdateContentSize();
        Assert.Equal(838 + 40, grid.ContainerRect.Rect.Height, 2);
    }

    [Fact]
    public void Moving_and_snapping_reach_a_row_and_column()
    {
        var grid = _s.Add<RecycledGridView>();
        grid.SetGridFixedGroupCount(GridFixedType.ColumnCountFixed, 3);
        grid.ItemPadding = new Vector2(10, 10);
        grid.ItemSnapEnable = true;
        grid.SmoothDumpRate = 0.1f;
        int finished = 0;
        grid.OnSnapItemFinished = () => finished++;
        grid.InitGridView(60, (kit, _, _, _) => kit.NewItem("Row"));

        // The last argument is the distance from the viewport's upper edge, so the top of row 5
        // stands at 400 - 12 = 388.
        grid.MovePanelToRowColumn(5, 1, 0, 12);
        Assert.Equal(400 - 12, RecycledScene.Screen(grid.GetShownItemByRowColumn(5, 1)!, ItemCorner.TopLeft).Y, 2);
        // The target names column 0, but a vertical grid moves only along its rows, so the row
        // alone decides where the content goes. The nearest column is still judged by distance to
        // the viewport's centre: the column centres are at x 125, 185 and 245. The 90 frames give
        // the snap a second and a half to settle.
        grid.SetSnapTargetRowColumn(9, 0);
        _s.Ui.T.Step(1.0 / 60, 90);
        var cell = grid.GetShownItemByRowColumn(9, 2)!;
        // The viewport's centre (y 250) is the row's centre; column 2's centre (x 245) is nearest x 250.
        Assert.Equal(250, (RecycledScene.Screen(cell, ItemCorner.TopLeft).Y + RecycledScene.Screen(cell, ItemCorner.BottomLeft).Y) / 2, 2);
        Assert.Equal((9, 2), (grid.CurrentSnapNearestRow, grid.CurrentSnapNearestColumn));
        Assert.Equal(1, finished);
        // A refresh has to leave the same item object in its cell, so references held by a caller
        // stay good.
        grid.RefreshItemByRowColumn(9, 2);
        Assert.Same(cell, grid.GetShownItemByRowColumn(9, 2));
    }

    [Fact]
    public void Count_changes_during_a_drag_and_a_count_of_zero_show_nothing_and_stay_consistent()
    {
        var grid = Grid(GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight);
        _s.Ui.Press(new Vector2(250, 150));
        for (int y = 170; y <= 330; y += 20) _s.Ui.MoveTo(new Vector2(250, y));
        // The count drops to zero while the button is still down. The drag then goes on over an
        // empty grid and is released, and 60 more frames run to catch any glide or snap that would
        // touch cells that are gone.
        grid.SetGridItemCount(0, resetPosition: false);
        Assert.True(grid.NoItemShown);
        for (int y = 330; y >= 210; y -= 20) _s.Ui.MoveTo(new Vector2(250, y));
        _s.Ui.Release(new Vector2(250, 210));
        _s.Ui.T.Step(1.0 / 60, 60);
        Assert.True(grid.NoItemShown);
        // Moving, snapping and refreshing have no cell to act on here; they must neither throw nor
        // log an error, which is checked further down.
        grid.MovePanelToItemIndex(5, 0, 0);
        grid.SetSnapTargetRowColumn(1, 1);
        grid.RefreshAllShownItem();

        grid.SetGridItemCount(7, resetPosition: false);
        // Seven cells need three rows, 178 units with padding, so all of them fit the viewport.
        // Index 6 is row 2, column 0; row 2, column 1 would be index 7, which does not exist.
        Assert.Equal(7, grid.ShownItemCount);
        Assert.Equal((2, 0), (grid.GetShownItemByItemIndex(6)!.Row, grid.GetShownItemByItemIndex(6)!.Column));
        Assert.Null(grid.GetShownItemByRowColumn(2, 1));
        Assert.DoesNotContain(_s.Ui.T.Logged, e => e.Level == Logging.LogLevel.Error);
        // Refused arguments must leave the grid as it was: still 7 cells, and still vertical
        // although the second call names the row-fixed type.
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.SetGridItemCount(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.SetGridFixedGroupCount(GridFixedType.RowCountFixed, 0));
        Assert.Equal(7, grid.ShownItemCount);
        Assert.True(grid.IsVertical);
    }

    /// <summary>
    /// No gap separates a tip group from the data rows: index 3 starts at -5 with no head and at
    /// -35 with a head of 30. In the last case index 18 is data row 5, at -5 - 30 - 5 * 60 + 180 =
    /// -155, and the tail follows the 410 units of data rows, at -5 - 30 - 410 + 180 = -265.
    /// </summary>
    public static TheoryData<float, float, float, (int Index, float Y)[]> TipGroupCases => new()
    {
        // head and tail tip length, content moved by y; cells: index and top edge in viewport coordinates (all at x 4)
        { 0, 0, 0, [(0, -5), (2, -5), (3, -5), (6, -65)] },
        { 30, 0, 0, [(0, -5), (2, -5), (3, -35), (6, -95)] },
        { 30, 40, 180, [(18, -155), (21, -215), (24, -265), (26, -265)] },
    };

    [Theory]
    [MemberData(nameof(TipGroupCases))]
    public void Tip_groups_take_the_head_and_tail_lengths_and_keep_their_cells_at_the_cross_start(float head, float tail, float dy, (int Index, float Y)[] cells)
    {
        var grid = _s.Add<RecycledGridView>();
        grid.SetGridFixedGroupCount(GridFixedType.ColumnCountFixed, 3);
        grid.Padding = new RectOffset(4, 6, 5, 3);
        grid.ItemPadding = new Vector2(10, 10);
        grid.HeadGroupIsTip = grid.TailGroupIsTip = true;
        // Set before `InitGridView`, the two lengths already count in the first layout, so this
        // test needs no `UpdateContentSize`.
        grid.currentHeadSize = head;
        grid.currentTailSize = tail;
        // 3 head cells, 21 data cells (7 rows), 3 tail cells.
        grid.InitGridView(27, (kit, _, _, _) => kit.NewItem("Row"));
        _s.MoveContent(new Vector2(0, dy));
        foreach (var (index, y) in cells)
        {
            var cell = grid.GetShownItemByItemIndex(index);
            Assert.True(cell is not null, $"cell {index} is not shown");
            // Data cells step by 60 per column, while the cells of a tip group, 0 to 2 and 24 to
            // 26, share x 4 and lie over one another. Index 2 is therefore expected at x 4, not at
            // 124.
            Approx.Equal(new Vector2(4 + (index is >= 3 and < 24 ? index % 3 * 60 : 0), y), grid.GetItemCornerInViewport(cell, ItemCorner.TopLeft), 0.01f, $"cell {index}");
        }
        // Padding, the head, 7 rows of 50 with 10 between, the tail, padding.
        Assert.Equal(5 + head + 7 * 50 + 6 * 10 + tail + 3, _s.Content.SizeDelta.Y, 0.01f);
    }

    [Fact]
    public void With_its_pool_switched_off_a_grid_destroys_the_cells_that_scroll_out()
    {
        // The switch is held per engine and is turned off before the grid makes its first cell.
        RecycledPoolSwitches.For(_s.Ui.Engine).GridItemPool = false;
        var grid = Grid(GridFixedType.ColumnCountFixed, GridArrangement.TopLeftToBottomRight);
        int created = grid.CreatedItemCount;
        var first = grid.GetShownItemByItemIndex(0)!;
        // Moving by 120 takes rows 0 and 1 out of view, since row 1 then ends at -115 + 120 = 5
        // above the upper edge. Coming back needs new cells, so the created count rises and index
        // 0 gets another object.
        _s.MoveContent(new Vector2(0, 120));
        _s.MoveContent(new Vector2(0, -120));
        Assert.True(first.Node.IsDestroyed);
        Assert.Equal(0, grid.PooledItemCount("Row"));
        Assert.True(grid.CreatedItemCount > created);
        Assert.NotSame(first, grid.GetShownItemByItemIndex(0));
    }
}
