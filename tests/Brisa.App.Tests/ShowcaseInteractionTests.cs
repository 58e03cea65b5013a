/*
 * Builds the engine showcase without a window, injects mouse and key input and reads the resulting
 * state from the scene nodes. Input takes effect only when the engine steps, so each test sets
 * input, steps one or more frames of 1/60 s and then asserts. Positions come from the showcase's
 * own layout rectangles in UI units and pass through Screen to become screen points. Every test
 * gets a fresh engine and temporary folder from the constructor, and Dispose removes both.
 */
using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.UI;
using Brisa.Engine.UI.Recycled;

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
        // One frame runs before any input, so the tests start from a showcase that has been
        // stepped once.
        _engine.Step(1.0 / 60);
    }

    public void Dispose()
    {
        // The engine goes first, since its data, persistent and cache paths lie in the folder
        // deleted next.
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
        // Button 0 must keep its plain label, which shows that the click reached button 1 alone.
        Assert.Equal("开始 Start", _engine.FindNode("Button 0")!.FindChild("Label")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_quit_button_and_escape_quit()
    {
        var r = EngineShowcase.ButtonRect(EngineShowcase.QuitButton);
        _engine.Input.Click(Screen(r.Center.X, r.Center.Y));
        _engine.Step(1.0 / 60);
        Assert.True(_engine.QuitRequested);

        // The first engine has already been asked to quit, so Escape needs a second one whose
        // QuitRequested is still false. Its folder lies under the same root and is deleted with
        // it.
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
        // A normalized position of 1 is the top of the list; scrolling down lowers it.
        Assert.Equal(1, list.VerticalNormalizedPosition, 3);

        var r = EngineShowcase.ListRect;
        // The pointer is placed over the list before the wheel turns, so that the scroll has a
        // target.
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
        // A press a quarter of the way along the track must give the value 0.25, to two decimals.
        _engine.Input.Click(Screen(r.X + r.Width * 0.25f, r.Center.Y));
        _engine.Step(1.0 / 60);
        Assert.Equal(0.25f, slider.Value, 2);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.Step(1.0 / 60);
    }

    private void Drag(Vector2 from, Vector2 to, int steps)
    {
        // The button goes down at the start point and gets a frame of its own, then the pointer
        // moves by equal parts, one frame each. With 12 steps each frame covers 1/12 of the way,
        // and the last lands exactly on the end point before the release. The whole drag takes
        // steps + 2 frames.
        _engine.Input.SetMousePosition(from);
        _engine.Input.PressMouseButton(0);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            _engine.Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
        _engine.Input.ReleaseMouseButton(0);
        Frames(1);
    }

    [Fact]
    public void L_shows_the_recycled_panel_whose_list_and_grid_scroll_by_drag_and_wheel_and_whose_carousel_snaps()
    {
        // The panel starts hidden, so the search must include inactive nodes.
        var panel = _engine.FindNode(RecycledViewsPanel.PanelName, includeInactive: true)!;
        Assert.False(panel.ActiveInHierarchy);
        _engine.Input.PressKey(Brisa.Engine.Input.Key.L);
        Frames(1);
        _engine.Input.ReleaseKey(Brisa.Engine.Input.Key.L);
        Frames(1);
        Assert.True(panel.ActiveInHierarchy);

        var list = panel.FindChild("Long List")!.GetComponent<RecycledListView>()!;
        Assert.Equal(RecycledViewsPanel.RowCount, list.ItemTotalCount);
        Assert.Equal(0, list.CurrentTopItemIndex);
        var l = RecycledViewsPanel.ListRect;
        // The drag goes upwards in UI units, from 200 above the bottom edge to 100 below the top,
        // which pulls later rows into view.
        Drag(Screen(l.Center.X, l.Y + 200), Screen(l.Center.X, l.YMax - 100), 12);
        // A second of frames lets the list come to rest, so the row index read next is a steady
        // base for the wheel check.
        Frames(60);
        int afterDrag = list.CurrentTopItemIndex;
        Assert.True(afterDrag > 5, $"top row {afterDrag} after the drag");
        _engine.Input.SetMousePosition(Screen(l.Center.X, l.Center.Y));
        _engine.Input.Scroll(new Vector2(0, -30));
        Frames(1);
        Assert.True(list.CurrentTopItemIndex > afterDrag, $"top row {list.CurrentTopItemIndex} after the wheel");
        // Rows carry their own heights: the shown rows' labels follow their indices.
        var row = list.GetShownItemByIndex(1)!;
        Assert.Equal(RecycledViewsPanel.RowHeight(row.Index), row.RectFrame.Rect.Height, 2);
        Assert.Equal($"第 {row.Index + 1} 行 · Row {row.Index + 1}", row.Node.FindChild("Label")!.GetComponent<Text>()!.Content);
        // Only the rows near the view have items, however long the list is; this bound fails if
        // the list starts building them all.
        Assert.True(list.ShownItemCount < 30, $"{list.ShownItemCount} rows shown");

        var grid = panel.FindChild("Grid")!.GetComponent<RecycledGridView>()!;
        var g = RecycledViewsPanel.GridRect;
        Drag(Screen(g.Center.X, g.Y + 100), Screen(g.Center.X, g.YMax - 100), 10);
        Frames(60);
        var first = grid.GetShownItemByIndex(0)!;
        Assert.True(first.Row > 2, $"first shown row {first.Row}");
        Assert.Equal(0, first.Column);

        var carousel = panel.FindChild("Carousel")!.GetComponent<RecycledListView>()!;
        int finished = 0;
        // Set before the drag, so it counts every finished snap from here on. The final count of 1
        // shows that the callback does not repeat while the card rests.
        carousel.OnSnapItemFinished = () => finished++;
        var c = RecycledViewsPanel.CarouselRect;
        // The pointer travels 300 units to the left, which should leave card 1 nearest the centre;
        // the 120 frames after it give the snap time to finish.
        Drag(Screen(c.Center.X + 150, c.Center.Y), Screen(c.Center.X - 150, c.Center.Y), 20);
        Frames(120);
        Assert.Equal(1, carousel.CurrentSnapNearestItemIndex);
        var card = carousel.GetShownItemByItemIndex(1)!.RectFrame.GetWorldCorners();
        // The mean X of corners 0 and 3 is the card's middle, which must match the middle of the
        // carousel on screen.
        Assert.Equal(Screen(c.Center.X, c.Center.Y).X, (card[0].X + card[3].X) / 2, 1);
        Assert.Equal(1, finished);
    }
}
