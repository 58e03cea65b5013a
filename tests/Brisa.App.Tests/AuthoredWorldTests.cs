using Brisa.Engine.Maths;

namespace Brisa.App.Tests;

/// <summary>The authored Demo scene the game scripts load from bundles, as the main camera draws it.</summary>
[Collection(WindowRunCollection.Name)]
public class AuthoredWorldTests(GameScreenshot shot)
{
    // Where content/assets/scenes/Demo.json puts its nodes and how it tints them.
    private static readonly Vector2 Guest = new(-4, -4);
    private static readonly Color WallColor = new Color32(0x9A, 0xB4, 0xD2, 255), PillarColor = new Color32(0xC8, 0xA0, 0x64, 255);
    private static readonly Color32 BallTint = new(0xFF, 0x8C, 0x8C, 255);
    private const float RoomTop = 3.2f;

    [WindowFact]
    public void The_template_copy_shows_its_sprite_and_its_world_space_label()
    {
        shot.World(Guest, Color.White, "ball sprite from textures.ab");
        shot.World(Guest + new Vector2(0.9f, 0), GameScreenshot.Background, "beside the ball");
        var label = EngineShowcase.WorldToScreen(Guest + new Vector2(0, 0.85f), shot.Width, shot.Height) / EngineShowcase.Scale(shot.Height);
        int ink = shot.CountInk(label.X - 120, label.X + 120, label.Y - 60, label.Y + 60);
        Assert.True(ink > 20, $"label 'Ball' has {ink} lit pixels\n{shot.Run}");
    }

    [WindowFact]
    public void The_walls_the_pillar_and_the_zone_are_drawn_below_the_games_panel()
    {
        shot.World(new Vector2(-2, -4.5f), WallColor, "bottom wall");
        shot.World(new Vector2(-8, 0), WallColor, "left wall");
        // The panel covers the top right of the screen; the room's top wall shows under its left half.
        shot.World(new Vector2(5, RoomTop), WallColor, "top wall below the panel");
        shot.World(new Vector2(3.5f, 0.5f), PillarColor, "pillar base");
        shot.World(new Vector2(3.5f, 1.5f), PillarColor, "pillar step");
        shot.World(new Vector2(4.5f, 1.5f), GameScreenshot.Background, "beside the pillar's step");
        var zone = shot.Image.GetPixel((int)EngineShowcase.WorldToScreen(new Vector2(-4, 0), shot.Width, shot.Height).X, (int)EngineShowcase.WorldToScreen(new Vector2(-4, 0), shot.Width, shot.Height).Y);
        Color32 background = GameScreenshot.Background;
        Assert.True(zone.G > background.G + 20 && zone.R < 120, $"the see-through green zone is {zone}");
    }

    [WindowFact]
    public void The_camera_looks_at_the_local_player_who_stands_where_it_spawned()
    {
        // content/assets/room/templates/Player.json tints the skin; world/RoomView.lua spawns it at the origin and the
        // camera follows it, so the room is seen as authored while nobody walks.
        shot.World(Vector2.Zero, new Color32(0x8C, 0xE0, 0xA0, 255), "the local player's skin in the middle of the screen");
        shot.World(new Vector2(0.9f, 0), GameScreenshot.Background, "beside the local player");
    }

    [WindowFact]
    public void The_moving_ball_is_drawn_inside_the_room()
    {
        float s = EngineShowcase.Scale(shot.Height);
        var top = EngineShowcase.WorldToScreen(new Vector2(0, RoomTop), shot.Width, shot.Height).Y / s;
        bool IsBall(Brisa.Engine.Rendering.Rgba p) => Math.Abs(p.R - BallTint.R) < 12 && Math.Abs(p.G - BallTint.G) < 12 && Math.Abs(p.B - BallTint.B) < 12;
        int inside = shot.Count(0, shot.Width / s, 0, top, IsBall);
        Assert.True(inside > 200, $"{inside} pixels of the moving ball in the room\n{shot.Run}");
        Assert.Equal(0, shot.Count(0, shot.Width / s, top + 10, shot.Height / s, IsBall));
    }
}
