using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.App.Tests;

/// <summary>The screen the game scripts build through CS, in the screenshot of a window run.</summary>
[Collection(WindowRunCollection.Name)]
public class GameScreenTests(GameScreenshot shot)
{
    // Where content/game/screen/GameScreen.lua puts its panel (UI reference units) and how it paints it.
    private static readonly Rect Panel = new(1700, 1630, 1660, 270);
    private static readonly Rect RoomView = new(Panel.X + 1400, Panel.Y + 10, 250, 250);
    private static readonly Color PanelColor = new Color32(16, 72, 96, 255), RoomColor = new Color32(8, 36, 48, 255);
    private const float LineHeight = 62;

    [WindowFact]
    public void The_panel_and_the_room_view_are_drawn_over_the_world()
    {
        shot.Ui(Panel.X + 1300, Panel.Center.Y, PanelColor, "panel right of the lines");
        shot.Ui(Panel.X + 8, Panel.Y + 4, PanelColor, "panel corner");
        shot.Ui(Panel.XMax + 30, Panel.Center.Y, GameScreenshot.Background, "outside the panel on the right");
        shot.Ui(RoomView.X + 3, RoomView.YMax - 3, RoomColor, "room view corner", tolerance: 40);
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_state_line_has_text(int line)
    {
        float top = Panel.YMax - 10 - (line - 1) * LineHeight;
        // Glyphs this small are mostly anti-aliased edges: count what is far lighter than the panel.
        int ink = shot.Count(Panel.X + 20, Panel.X + 1380, top - LineHeight, top, p => p.R > 140 && p.G > 140 && p.B > 140);
        Assert.True(ink > 80, $"line {line} has {ink} lit pixels\n{shot.Run}");
    }

    // The dots' orange, (255, 140, 0).
    private static bool IsDot(Rgba p) => p.R > 235 && Math.Abs(p.G - 140) < 30 && p.B < 40;

    [WindowFact]
    public void The_room_view_shows_the_walking_bots_as_dots()
    {
        int dots = shot.Count(RoomView.X, RoomView.XMax, RoomView.Y, RoomView.YMax,
            IsDot);
        // A dot is 30 units, about 8 pixels square at 540 pixels high; the two bots' dots may overlap.
        Assert.True(dots > 60, $"{dots} dot pixels in the room view\n{shot.Run}");
        int outside = shot.Count(Panel.X, RoomView.X, Panel.Y, Panel.YMax,
            IsDot);
        Assert.Equal(0, outside);
    }
}
