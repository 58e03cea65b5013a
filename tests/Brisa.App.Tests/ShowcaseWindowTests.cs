/*
 * Compares pixels of one showcase screenshot with the colours and positions that EngineShowcase
 * publishes. The class fixture runs the App when a test first asks for the image and keeps the
 * result, so all tests here read the same frame and a failed run fails each of them. Ui takes
 * points in UI units and World takes points seen by the main camera; both turn them into pixels
 * and allow a small difference per channel. The shared collection keeps window runs from
 * overlapping.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.App.Tests;

/// <summary>The engine showcase (--showcase) drawn in a real window: known colours at known places of its screenshot.</summary>
[Collection(WindowRunCollection.Name)]
public class ShowcaseWindowTests(ShowcaseScreenshot shot) : IClassFixture<ShowcaseScreenshot>
{
    [WindowFact]
    public void The_world_shows_the_camera_background_the_tile_map_and_the_horizon_line()
    {
        shot.Ui(1750, 1000, EngineShowcase.Background, "empty screen");
        shot.World(EngineShowcase.TileCenter(1, 0), EngineShowcase.TileColor(1, 0), "tile 1,0");
        shot.World(EngineShowcase.TileCenter(1, 1), EngineShowcase.TileColor(1, 1), "tile 1,1");
        // If neighbouring tiles had the same colour, the two checks above could not tell a tile
        // map from one plain area.
        Assert.NotEqual(EngineShowcase.TileColor(1, 0), EngineShowcase.TileColor(1, 1));
        shot.World(Vector2.Lerp(EngineShowcase.HorizonFrom, EngineShowcase.HorizonTo, 0.5f), EngineShowcase.HorizonColor, "horizon line");
    }

    [WindowFact]
    public void Material_values_set_the_drawn_colour()
    {
        shot.World(EngineShowcase.StarCenter, EngineShowcase.StarColor, "star coloured by its material over white vertices");
        shot.World(EngineShowcase.BlockSwatch, EngineShowcase.BlockColor, "sprite coloured by a property block");
        shot.World(EngineShowcase.GlobalSwatch, EngineShowcase.GlobalColor, "sprite coloured by a global property in our own shader");
    }

    [WindowFact]
    public void A_command_buffer_draws_before_the_camera_geometry()
    {
        // Half the square's size less 0.1 gives a point just inside its corner, away from the star
        // at the centre. Seeing the square there and the star in the middle proves the drawing
        // order.
        float corner = EngineShowcase.ShadowSize / 2 - 0.1f;
        shot.World(EngineShowcase.StarCenter + new Vector2(corner, -corner), EngineShowcase.ShadowColor, "command buffer square");
        shot.World(EngineShowcase.StarCenter, EngineShowcase.StarColor, "star drawn over the square");
    }

    [WindowFact]
    public void Render_textures_show_on_raw_images_and_an_image_effect_blits_through_a_material()
    {
        var mini = EngineShowcase.MinimapRect;
        shot.Ui(mini.Center.X, mini.Center.Y, EngineShowcase.StarColor, "minimap star");
        // Points 30 units in from the left and top edges show the background of the small view,
        // while its centre shows the star.
        shot.Ui(mini.X + 30, mini.YMax - 30, EngineShowcase.MinimapBackground, "minimap background");
        var grey = EngineShowcase.GreyRect;
        // The expected grey is worked out in C# from the source colour, and the check allows 3 per
        // channel instead of the usual 2.
        shot.Ui(grey.Center.X, grey.Center.Y, EngineShowcase.Grey(EngineShowcase.StarColor), "grey star", 3);
        shot.Ui(grey.X + 30, grey.YMax - 30, EngineShowcase.Grey(EngineShowcase.MinimapBackground), "grey background", 3);
    }

    [WindowFact]
    public void The_ui_draws_buttons_rows_and_the_slider_over_the_world()
    {
        for (int i = 0; i < 3; i++)
            shot.Ui(EngineShowcase.ButtonRect(i).X + 20, EngineShowcase.ButtonRect(i).Y + 20, EngineShowcase.ButtonColors[i], $"button {i}");
        var list = EngineShowcase.ListRect;
        shot.Ui(list.XMax - 30, list.YMax - EngineShowcase.RowHeight / 2, EngineShowcase.RowA, "row 1");
        // The middle of row 2 lies one and a half row heights plus one gap below the list's top
        // edge.
        shot.Ui(list.XMax - 30, list.YMax - EngineShowcase.RowHeight * 1.5f - EngineShowcase.RowSpacing, EngineShowcase.RowB, "row 2");
        var slider = EngineShowcase.SliderRect;
        // Samples a tenth of the width on either side of the handle's value, so SliderValue must
        // stay between 0.1 and 0.9 for both points to lie on the track.
        shot.Ui(slider.X + slider.Width * (EngineShowcase.SliderValue - 0.1f), slider.Center.Y, EngineShowcase.SliderFill, "slider fill");
        shot.Ui(slider.X + slider.Width * (EngineShowcase.SliderValue + 0.1f), slider.Center.Y, EngineShowcase.SliderBack, "slider track");
    }

    [WindowFact]
    public void Masks_scissor_away_what_lies_outside_them()
    {
        var list = EngineShowcase.ListRect;
        // This point is 40 units below the list, where its rows would show if they were not
        // clipped.
        shot.Ui(list.X + 400, list.Y - 40, EngineShowcase.Background, "row clipped below the list");
        var mask = EngineShowcase.MaskRect;
        shot.Ui(mask.Center.X, mask.Center.Y, EngineShowcase.MaskedColor, "masked image inside");
        shot.Ui(mask.XMax + 50, mask.Center.Y, EngineShowcase.Background, "masked image outside on the right");
        shot.Ui(mask.Center.X, mask.Y - 50, EngineShowcase.Background, "masked image outside below");
    }

    [WindowFact]
    public void The_title_shows_latin_and_chinese_glyphs()
    {
        var title = EngineShowcase.TitleRect;
        // The title is read in two column ranges, up to 270 units for the Latin part and from 330
        // for the Chinese part, so ink of one cannot count for the other. Changing the title's
        // text or size means measuring these again.
        int latinInk = shot.CountInk(title.X, title.X + 270, title.Y, title.YMax);
        Assert.True(latinInk > 100, $"title 'Brisa' has {latinInk} lit pixels\n{shot.Run}");
        // On a system without a CJK font the test ends here and passes on the Latin part alone.
        if (SystemFontLocator.FindCjkFont() is null) return;
        int cjkInk = shot.CountInk(title.X + 330, title.X + 1000, title.Y, title.YMax);
        Assert.True(cjkInk > 200, $"Chinese title has only {cjkInk} lit pixels\n{shot.Run}");
    }
}
