/*
 * Compares pixels of one screenshot of the App's demo with positions and colours taken from
 * DemoScene, so a change of layout there moves the checks along with it. World samples a point
 * given in world coordinates and Ui one given in interface coordinates, while CountInk counts lit
 * pixels where the exact shape of glyphs is not known. The tests only read the picture handed to
 * the constructor, so their order does not matter.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.App.Tests;

/// <summary>The App's demo drawn in a real window: known colours at known places of its screenshot.</summary>
[Collection(WindowRunCollection.Name)]
public class DemoWindowTests(DemoScreenshot shot)
{
    [WindowFact]
    public void The_world_shows_the_camera_background_the_tile_map_and_the_horizon_line()
    {
        shot.Ui(1750, 1000, DemoScene.Background, "empty screen");
        shot.World(DemoScene.TileCenter(1, 0), DemoScene.TileColor(1, 0), "tile 1,0");
        shot.World(DemoScene.TileCenter(1, 1), DemoScene.TileColor(1, 1), "tile 1,1");
        // Keeps the two tile checks meaningful: with equal colours, a map that drew one tile
        // everywhere would pass them.
        Assert.NotEqual(DemoScene.TileColor(1, 0), DemoScene.TileColor(1, 1));
        shot.World(Vector2.Lerp(DemoScene.HorizonFrom, DemoScene.HorizonTo, 0.5f), DemoScene.HorizonColor, "horizon line");
    }

    [WindowFact]
    public void Material_values_set_the_drawn_colour()
    {
        shot.World(DemoScene.StarCenter, DemoScene.StarColor, "star coloured by its material over white vertices");
        shot.World(DemoScene.BlockSwatch, DemoScene.BlockColor, "sprite coloured by a property block");
        shot.World(DemoScene.GlobalSwatch, DemoScene.GlobalColor, "sprite coloured by a global property in our own shader");
    }

    [WindowFact]
    public void A_command_buffer_draws_before_the_camera_geometry()
    {
        // Gives a point 0.1 units inside the square's edges on both axes, clear of the star. A
        // square of size 2, for example, is sampled 0.9 from its centre.
        float corner = DemoScene.ShadowSize / 2 - 0.1f;
        shot.World(DemoScene.StarCenter + new Vector2(corner, -corner), DemoScene.ShadowColor, "command buffer square");
        // The square covers this point as well, so seeing the star's colour here proves the order.
        // Had the command buffer run after the geometry, the shadow colour would show.
        shot.World(DemoScene.StarCenter, DemoScene.StarColor, "star drawn over the square");
    }

    [WindowFact]
    public void Render_textures_show_on_raw_images_and_an_image_effect_blits_through_a_material()
    {
        var mini = DemoScene.MinimapRect;
        shot.Ui(mini.Center.X, mini.Center.Y, DemoScene.StarColor, "minimap star");
        // The star sits in the middle of the picture, so a point 30 units in from the left and top
        // edges shows background.
        shot.Ui(mini.X + 30, mini.YMax - 30, DemoScene.MinimapBackground, "minimap background");
        var grey = DemoScene.GreyRect;
        shot.Ui(grey.Center.X, grey.Center.Y, DemoScene.Grey(DemoScene.StarColor), "grey star", 3);
        shot.Ui(grey.X + 30, grey.YMax - 30, DemoScene.Grey(DemoScene.MinimapBackground), "grey background", 3);
    }

    [WindowFact]
    public void The_ui_draws_buttons_rows_and_the_slider_over_the_world()
    {
        for (int i = 0; i < 3; i++)
            shot.Ui(DemoScene.ButtonRect(i).X + 20, DemoScene.ButtonRect(i).Y + 20, DemoScene.ButtonColors[i], $"button {i}");
        var list = DemoScene.ListRect;
        shot.Ui(list.XMax - 30, list.YMax - DemoScene.RowHeight / 2, DemoScene.RowA, "row 1");
        // YMax is the top edge, so rows are counted downwards. With a row height of 40 and a
        // spacing of 10, row 1 is sampled 20 below the top and row 2 at 60 + 10 = 70.
        shot.Ui(list.XMax - 30, list.YMax - DemoScene.RowHeight * 1.5f - DemoScene.RowSpacing, DemoScene.RowB, "row 2");
        var slider = DemoScene.SliderRect;
        // Samples a tenth of the width on either side of the handle's position: a value of 0.6 is
        // checked at 0.5 for the fill and at 0.7 for the track. The value must stay between 0.1
        // and 0.9, or a sample leaves the slider.
        shot.Ui(slider.X + slider.Width * (DemoScene.SliderValue - 0.1f), slider.Center.Y, DemoScene.SliderFill, "slider fill");
        shot.Ui(slider.X + slider.Width * (DemoScene.SliderValue + 0.1f), slider.Center.Y, DemoScene.SliderBack, "slider track");
    }

    [WindowFact]
    public void Masks_scissor_away_what_lies_outside_them()
    {
        var list = DemoScene.ListRect;
        // Y is the bottom edge, so this point lies 40 below the list, where a row would show if
        // the mask did not cut it.
        shot.Ui(list.X + 400, list.Y - 40, DemoScene.Background, "row clipped below the list");
        var mask = DemoScene.MaskRect;
        shot.Ui(mask.Center.X, mask.Center.Y, DemoScene.MaskedColor, "masked image inside");
        shot.Ui(mask.XMax + 50, mask.Center.Y, DemoScene.Background, "masked image outside on the right");
        shot.Ui(mask.Center.X, mask.Y - 50, DemoScene.Background, "masked image outside below");
    }

    [WindowFact]
    public void The_title_shows_latin_and_chinese_glyphs()
    {
        var title = DemoScene.TitleRect;
        int latinInk = shot.CountInk(title.X, title.X + 270, title.Y, title.YMax);
        Assert.True(latinInk > 100, $"title 'Brisa' has {latinInk} lit pixels\n{shot.Run}");
        // On a machine without a Chinese font the test passes on the Latin half alone.
        if (SystemFontLocator.FindCjkFont() is null) return;
        int cjkInk = shot.CountInk(title.X + 330, title.X + 1000, title.Y, title.YMax);
        Assert.True(cjkInk > 200, $"Chinese title has only {cjkInk} lit pixels\n{shot.Run}");
    }
}
