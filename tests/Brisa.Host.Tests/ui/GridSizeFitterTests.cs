/*
 * Checks how a grid layout group's cells or gaps are resized to fill their node, first as plain
 * calculations and then over running frames. One helper builds the grid and returns the layout
 * group, where results are read, with the fitter that changes it. Setting the fit property acts at
 * once, while a later change of the node's size is fitted after a wait counted in frames. That
 * wait uses one static counter shared by the fitters, so the expected frames depend on how many
 * grids are waiting together.
 */
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.UI;
using Brisa.Host.UI;

namespace Brisa.Host.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the static counter
/// read below needs.
/// </summary>
[Collection("bridge")]
public class GridSizeFitterTests : UIFixture
{
    /// <summary>A grid node of the given width and height with a layout group of <paramref name="count"/> columns (or rows).</summary>
    (GridLayoutGroup Group, GridLayoutItemSizeFitter Fitter) Grid(float width, float height, GridConstraint constraint, int count, Vector2 cell, Vector2 spacing)
    {
        var node = Node("Grid", canvas.Node, rect: true);
        var r = node.RectFrame!;
        // With both anchors on the same point the size delta is the node's whole size, so a width
        // of 1000 reaches the fitter as 1000.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(width, height);
        var group = node.AddComponent<GridLayoutGroup>();
        group.Constraint = constraint;
        group.ConstraintCount = count;
        group.CellSize = cell;
        group.Spacing = spacing;
        return (group, node.AddComponent<GridLayoutItemSizeFitter>());
    }

    /// <summary>
    /// Columns share a width of 1000 and rows a height of 400. Spacing is (size - count * cell) /
    /// (count - 1), as in (1000 - 800) / 3 = 66.67; cell size is (size - (count - 1) * spacing) /
    /// count, as in (1000 - 60) / 4 = 235. A refusal keeps both old values: one column has no gap
    /// to widen, six columns of 200 need 1200, and three gaps of 400 leave nothing for cells.
    /// </summary>
    public static TheoryData<GridConstraint, int, float, float, FitType, float, float, bool> Fits => new()
    {
        // constraint, count, cell, spacing, fit, expected cell, expected spacing, refused
        { GridConstraint.FixedColumnCount, 4, 200, 0, FitType.AdjustSpacing, 200, 66.6667f, false },
        { GridConstraint.FixedColumnCount, 4, 200, 20, FitType.AdjustCellSize, 235, 20, false },
        { GridConstraint.FixedColumnCount, 1, 200, 0, FitType.AdjustSpacing, 200, 0, true },
        { GridConstraint.FixedColumnCount, 1, 200, 30, FitType.AdjustCellSize, 1000, 30, false },
        { GridConstraint.FixedColumnCount, 6, 200, 0, FitType.AdjustSpacing, 200, 0, true },
        { GridConstraint.FixedColumnCount, 4, 200, 400, FitType.AdjustCellSize, 200, 400, true },
        { GridConstraint.FixedRowCount, 3, 100, 10, FitType.AdjustSpacing, 100, 50, false },
        { GridConstraint.FixedRowCount, 3, 100, 10, FitType.AdjustCellSize, 126.6667f, 10, false },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_fit_fills_the_width_or_refuses_with_an_error(GridConstraint constraint, int count, float cell, float spacing, FitType fit,
        float expectedCell, float expectedSpacing, bool refused)
    {
        var (group, fitter) = Grid(1000, 400, constraint, count, new Vector2(cell, cell), new Vector2(spacing, spacing));
        bool across = constraint == GridConstraint.FixedColumnCount;
        // No frame runs before the results are read, so the property setter itself has to do the
        // fit.
        if (across) fitter.HorizontalFit = fit;
        else fitter.VerticalFit = fit;
        float gotCell = across ? group.CellSize.X : group.CellSize.Y, gotSpacing = across ? group.Spacing.X : group.Spacing.Y;
        Assert.Equal(expectedCell, gotCell, 0.01f);
        Assert.Equal(expectedSpacing, gotSpacing, 0.01f);
        Assert.Equal(refused, Logged(LogLevel.Error, "GridLayoutItemSizeFitter on '"));
        // The other direction is left alone.
        Assert.Equal(cell, across ? group.CellSize.Y : group.CellSize.X);
    }

    /// <summary>
    /// Adjusting the spacing divides by count - 1, so a count of 1 is refused there as well as 0;
    /// null stands for the refusal.
    /// </summary>
    [Theory]
    [InlineData(FitType.AdjustSpacing, 0)]
    [InlineData(FitType.AdjustCellSize, 0)]
    [InlineData(FitType.AdjustSpacing, 1)]
    [InlineData(FitType.AdjustCellSize, -3)]
    public void Counts_that_cannot_be_divided_by_are_refused(FitType fit, int count)
    {
        Assert.Null(GridFit.Solve(fit, 1000, count, 200, 10));
    }

    [Fact]
    public void The_layout_group_itself_refuses_no_columns()
    {
        var (group, _) = Grid(1000, 400, GridConstraint.FixedColumnCount, 4, new Vector2(200, 100), Vector2.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => group.ConstraintCount = 0);
        Assert.Equal(4, group.ConstraintCount);
    }

    [Fact]
    public void A_width_change_is_fitted_after_an_eighth_of_the_frame_rate_and_two_grids_changed_together_both_settle()
    {
        // 30 / 8 is 3.75, cut down to a wait of three counts.
        engine.Time.TargetFrameRate = 30;
        var (a, fitA) = Grid(1000, 400, GridConstraint.FixedColumnCount, 4, new Vector2(200, 100), Vector2.Zero);
        var (b, fitB) = Grid(700, 400, GridConstraint.FixedColumnCount, 3, new Vector2(200, 100), Vector2.Zero);
        fitA.horizontalFit = fitB.horizontalFit = FitType.AdjustSpacing;
        // Enabling runs the reset-and-fit task, which fits at the end of its frame.
        fitA.Enabled = false;
        fitA.Enabled = true;
        fitB.Enabled = false;
        fitB.Enabled = true;
        Frame();
        // A spreads 1000 - 800 over three gaps, B spreads 700 - 600 over two.
        Assert.Equal(66.67f, a.Spacing.X, 0.01f);
        Assert.Equal(50, b.Spacing.X, 0.01f);

        a.Node.RectFrame!.SizeDelta = new Vector2(1300, 400);
        b.Node.RectFrame!.SizeDelta = new Vector2(1000, 400);
        var seen = new List<(float A, float B)>();
        for (int frame = 0; frame < 6; frame++)
        {
            Frame();
            seen.Add((a.Spacing.X, b.Spacing.X));
        }
        // One counter for both: A settles on the second frame (three counts), B two frames later; the fit starts
        // again from the default spacing.
        Assert.Equal((66.67f, 50f), Rounded(seen[0]));
        // Both fitters add to the counter in each frame: A makes it 1 and B 2, then A reaches 3,
        // fits 500 / 3 = 166.67 and starts it again. B then counts 1, 2, 3 alone and fits 400 / 2
        // = 200 in the fourth frame.
        Assert.Equal((166.67f, 50f), Rounded(seen[1]));
        Assert.Equal((166.67f, 50f), Rounded(seen[2]));
        Assert.Equal((166.67f, 200f), Rounded(seen[3]));
        Assert.Equal((166.67f, 200f), Rounded(seen[5]));
        Assert.Equal(0, GridLayoutItemSizeFitter._tmpProgress);
        Assert.Equal(new Vector2(0, 0), fitA.defaultSpacing);
    }

    /// <summary>
    /// Rounding to two places lets whole tuples be compared exactly with literals such as 166.67f.
    /// </summary>
    static (float, float) Rounded((float A, float B) v) => (MathF.Round(v.A, 2), MathF.Round(v.B, 2));

    [Fact]
    public void One_grid_waits_target_frame_rate_over_eight_frames()
    {
        // 48 / 8 gives six counts, so frames 1 to 5 keep 1000 / 4 = 250 and the sixth brings 1200
        // / 4 = 300.
        engine.Time.TargetFrameRate = 48;
        var (group, fitter) = Grid(1000, 400, GridConstraint.FixedColumnCount, 4, new Vector2(200, 100), Vector2.Zero);
        fitter.HorizontalFit = FitType.AdjustCellSize;
        Frame();
        Assert.Equal(250, group.CellSize.X, 0.01f);
        group.Node.RectFrame!.SizeDelta = new Vector2(1200, 400);
        for (int frame = 1; frame <= 5; frame++)
        {
            Frame();
            Assert.Equal(250, group.CellSize.X, 0.01f);
        }
        Frame();
        Assert.Equal(300, group.CellSize.X, 0.01f);
    }

    [Fact]
    public void A_fitter_without_a_layout_group_says_so()
    {
        var node = Node("Bare", canvas.Node, rect: true);
        var fitter = node.AddComponent<GridLayoutItemSizeFitter>();
        fitter.HorizontalFit = FitType.AdjustSpacing;
        Assert.True(Logged(LogLevel.Error, "has no grid layout group"));
    }
}
