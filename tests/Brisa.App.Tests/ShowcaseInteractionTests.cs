using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.UI;

namespace Brisa.App.Tests;

/// <summary>The engine showcase driven headless through injected input.</summary>
public sealed class ShowcaseInteractionTests : IDisposable
{
    private const int Width = 960, Height = 540;
    private readonly string _root = Directory.CreateTempSubdirectory("brisa-demo-").FullName;
    private readonly GameEngine _engine;

    public ShowcaseInteractionTests()
    {
        _engine = new GameEngine(new EngineOptions
        {
            ScreenWidth = Width, ScreenHeight = Height,
            DataPath = Path.Combine(_root, "data"), PersistentDataPath = Path.Combine(_root, "persistent"), TemporaryCachePath = Path.Combine(_root, "temp"),
        });
        EngineShowcase.Build(_engine);
        _engine.Step(1.0 / 60);
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private Vector2 Screen(float x, float y) => EngineShowcase.UiToScreen(new Vector2(x, y), Height);

    [Fact]
    public void Clicking_a_button_counts_on_its_label_and_flips_its_colour()
    {
        var r = EngineShowcase.ButtonRect(1);
        _engine.Input.Click(Screen(r.Center.X, r.Center.Y));
        _engine.Step(1.0 / 60);

        var button = _engine.FindNode("Button 1")!;
        Assert.Equal("设置 Settings ×1", button.FindChild("Label")!.GetComponent<Text>()!.Content);
        Assert.Equal(EngineShowcase.ButtonPressedColor, button.GetComponent<Image>()!.Color);
        Assert.Equal("开始 Start", _engine.FindNode("Button 0")!.FindChild("Label")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_quit_button_and_escape_quit()
    {
        var r = EngineShowcase.ButtonRect(EngineShowcase.QuitButton);
        _engine.Input.Click(Screen(r.Center.X, r.Center.Y));
        _engine.Step(1.0 / 60);
        Assert.True(_engine.QuitRequested);

        using var other = new GameEngine(new EngineOptions { PersistentDataPath = Path.Combine(_root, "other") });
        EngineShowcase.Build(other);
        other.Step(1.0 / 60);
        Assert.False(other.QuitRequested);
        other.Input.PressKey(Brisa.Engine.Input.Key.Escape);
        other.Step(1.0 / 60);
        Assert.True(other.QuitRequested);
    }

    [Fact]
    public void The_list_has_fifty_rows_and_scrolls_with_the_wheel()
    {
        var list = _engine.FindNode("List")!.GetComponent<ScrollArea>()!;
        Assert.Equal(EngineShowcase.RowCount, list.Content!.Node.ChildCount);
        Assert.Equal(1, list.VerticalNormalizedPosition, 3);

        var r = EngineShowcase.ListRect;
        _engine.Input.SetMousePosition(Screen(r.Center.X, r.Center.Y));
        _engine.Input.Scroll(new Vector2(0, -5));
        _engine.Step(1.0 / 60);

        Assert.True(list.VerticalNormalizedPosition < 1, $"{list.VerticalNormalizedPosition}");
    }

    [Fact]
    public void Pressing_the_slider_sets_its_value()
    {
        var r = EngineShowcase.SliderRect;
        var slider = _engine.FindNode("Slider")!.GetComponent<Slider>()!;
        _engine.Input.Click(Screen(r.X + r.Width * 0.25f, r.Center.Y));
        _engine.Step(1.0 / 60);
        Assert.Equal(0.25f, slider.Value, 2);
    }
}
