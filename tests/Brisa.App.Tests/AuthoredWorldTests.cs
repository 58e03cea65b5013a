using Brisa.Engine.Maths;

namespace Brisa.App.Tests;

/// <summary>The authored Demo scene the game scripts load from bundles, as the main camera draws it.</summary>
[Collection(WindowRunCollection.Name)]
public class AuthoredWorldTests(DemoScreenshot shot)
{
    // Where content/assets/scenes/Demo.json puts the copy of the Ball template.
    private static readonly Vector2 Guest = new(-4, -4);

    [WindowFact]
    public void The_template_copy_shows_its_sprite_and_its_world_space_label()
    {
        shot.World(Guest, Color.White, "ball sprite from textures.ab");
        shot.World(Guest + new Vector2(0.9f, 0), EngineShowcase.Background, "beside the ball");
        var label = EngineShowcase.WorldToScreen(Guest + new Vector2(0, 0.85f), shot.Width, shot.Height) / EngineShowcase.Scale(shot.Height);
        int ink = shot.CountInk(label.X - 120, label.X + 120, label.Y - 60, label.Y + 60);
        Assert.True(ink > 20, $"label 'Ball' has {ink} lit pixels\n{shot.Run}");
    }
}
