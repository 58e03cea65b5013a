/*
 * Samples single points of a window screenshot to check that the list, grid and carousel draw
 * their first items where the layout puts them and nothing outside their masks. Positions are in
 * UI units with y growing upwards, so offsets from the top are subtracted from YMax.
 */
namespace Brisa.App.Tests;

/// <summary>The showcase's panel of recycled views drawn in a real window.</summary>
[Collection(WindowRunCollection.Name)]
public class RecycledPanelWindowTests(RecycledPanelScreenshot shot) : IClassFixture<RecycledPanelScreenshot>
{
    [WindowFact]
    public void The_list_grid_and_carousel_draw_their_first_items_inside_their_masks_over_the_showcase()
    {
        var list = RecycledViewsPanel.ListRect;
        // Rows of 70 and 95 units below a padding of 10, 6 apart.
        shot.Ui(list.XMax - 40, list.YMax - 10 - 35, RecycledViewsPanel.RowColor(0), "row 1");
        // Padding 10, first row 70, gap 6 and half of the 95-unit second row: 133 units below the
        // list's top.
        shot.Ui(list.XMax - 40, list.YMax - 10 - 70 - 6 - 47, RecycledViewsPanel.RowColor(1), "row 2");
        shot.Ui(list.Center.X, list.Y - 40, EngineShowcase.Background, "rows clipped below the list");

        var grid = RecycledViewsPanel.GridRect;
        // Centre of the first cell: 15 units of padding and half a cell from the grid's top left
        // corner. The next column is one cell and one spacing further right.
        float top = grid.YMax - 15 - RecycledViewsPanel.CellSize / 2, left = grid.X + 15 + RecycledViewsPanel.CellSize / 2;
        shot.Ui(left, top, RecycledViewsPanel.CellColor(0, 0), "cell 0, 0");
        shot.Ui(left + RecycledViewsPanel.CellSize + RecycledViewsPanel.CellSpacing, top, RecycledViewsPanel.CellColor(0, 1), "cell 0, 1");

        var carousel = RecycledViewsPanel.CarouselRect;
        shot.Ui(carousel.Center.X, carousel.Center.Y, RecycledViewsPanel.CardColors[0], "first card in the middle");
        shot.Ui(carousel.XMax + 40, carousel.Center.Y, EngineShowcase.Background, "cards clipped right of the carousel");
        // The panel covers the showcase's buttons.
        shot.Ui(EngineShowcase.ButtonRect(0).X + 20, EngineShowcase.ButtonRect(0).Y + 20, EngineShowcase.Background, "button 0 hidden");
        // Glyph shapes are not compared; more than 100 ink pixels in the heading's first 600 units
        // count as text.
        Assert.True(shot.CountInk(RecycledViewsPanel.HeadingRect.X, RecycledViewsPanel.HeadingRect.X + 600,
            RecycledViewsPanel.HeadingRect.Y, RecycledViewsPanel.HeadingRect.YMax) > 100, $"heading has no ink\n{shot.Run}");
    }
}
