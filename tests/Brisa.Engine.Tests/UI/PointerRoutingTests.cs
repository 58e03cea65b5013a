/*
 * Checks which node gets a pointer event and in what order, by driving simulated presses, moves
 * and releases through `UiScene` and reading what the handlers did. `Recorded` puts an image with
 * an `EventRecorder` into the scene, and its recorders write into the one `_journal`, so the order
 * of entries across nodes is the order of the calls. Filters, masks, canvas order and canvas
 * groups are varied to see where an event goes. xUnit builds a new instance per test, so the
 * journal starts empty.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.UI;

namespace Brisa.Engine.Tests.UI;

public class PointerRoutingTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Rectangles are in screen pixels, also for a child of another node. Where two images overlap,
    /// the later one lies on top, which the filter tests depend on.
    /// </summary>
    private EventRecorder Recorded(string name, Rect rect, Brisa.Engine.Scene.SceneNode? parent = null)
    {
        var image = _ui.Image<Image>(name, rect, parent);
        var r = image.Node.AddComponent<EventRecorder>();
        r.Journal = _journal;
        return r;
    }

    /// <summary>
    /// The dot before the kind makes it match whole event names: leaving out "Drag" still keeps
    /// "A.BeginDrag", so that kind has to be named as well.
    /// </summary>
    private List<string> Without(params string[] kinds) => [.. _journal.Where(e => !kinds.Any(k => e.EndsWith("." + k, StringComparison.Ordinal)))];

    [Fact]
    public void Click_is_down_and_up_on_the_same_handler()
    {
        Recorded("A", new Rect(100, 100, 100, 100));
        Recorded("B", new Rect(300, 100, 100, 100));

        _ui.Click(new Vector2(150, 150));
        Assert.Equal(["A.Enter", "A.Down", "A.Up", "A.Click"], _journal);

        _journal.Clear();
        // The pointer is still over A from the click before, so no second Enter is noted. Because
        // it comes up over B, A gets its Up but neither node gets a Click.
        _ui.Press(new Vector2(150, 150));
        _ui.Release(new Vector2(350, 150));
        Assert.Equal(["A.Down", "A.Exit", "B.Enter", "A.Up"], Without("BeginDrag", "Drag", "EndDrag", "Drop"));
    }

    [Fact]
    public void Quick_clicks_count_up_and_a_pause_starts_again()
    {
        var a = Recorded("A", new Rect(100, 100, 100, 100));
        _ui.Click(new Vector2(150, 150));
        _ui.Click(new Vector2(150, 150));
        Assert.Equal(2, a.LastClickCount);
        // The two clicks above follow closely enough to count as 2. Half a second of engine time
        // ends the series, so the next click counts as 1.
        _ui.T.Step(0.5);
        _ui.Click(new Vector2(150, 150));
        Assert.Equal(1, a.LastClickCount);
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, -2)]
    [InlineData(2, -3)]
    public void Mouse_buttons_click_with_their_pointer_ids(int button, int pointerId)
    {
        var a = Recorded("A", new Rect(100, 100, 100, 100));
        _ui.Engine.Input.SetMousePosition(new Vector2(150, 150));
        // Press and release both arrive before a single step and still have to give one click. The
        // pointer id is -1 minus the button number, so button 2 gives -3.
        _ui.Engine.Input.PressMouseButton(button);
        _ui.Engine.Input.ReleaseMouseButton(button);
        _ui.T.Step();
        Assert.Equal(pointerId, a.LastPointerId);
        Assert.Single(_journal, "A.Click");
    }

    private sealed class Refuse : Behaviour, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
    }

    private sealed class Broken : Behaviour, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => throw new InvalidOperationException("filter fault");
    }

    [Fact]
    public void A_refusing_raycast_filter_passes_the_event_to_the_graphic_below()
    {
        Recorded("Below", new Rect(100, 100, 200, 200));
        var top = Recorded("Top", new Rect(100, 100, 200, 200));
        top.Node.AddComponent<Refuse>();

        _ui.Click(new Vector2(150, 150));

        Assert.Equal(["Below.Enter", "Below.Down", "Below.Up", "Below.Click"], _journal);
    }

    [Fact]
    public void A_filter_that_throws_is_logged_and_the_touch_accepted()
    {
        Recorded("Below", new Rect(100, 100, 200, 200));
        var top = Recorded("Top", new Rect(100, 100, 200, 200));
        top.Node.AddComponent<Broken>();

        _ui.Click(new Vector2(150, 150));

        // A fault in a filter counts as acceptance, so Top takes the click; counted as a refusal,
        // it would have let the click through to Below.
        Assert.Contains("Top.Click", _journal);
        Assert.DoesNotContain("Below.Click", _journal);
        Assert.Contains(_ui.T.Logged, e => e.Message.Contains("filter fault"));
    }

    [Fact]
    public void Drag_begins_only_past_the_threshold_and_drop_goes_to_the_handler_under_the_pointer()
    {
        _ui.EventSystem.PixelDragThreshold = 10;
        Recorded("Source", new Rect(100, 100, 100, 100));
        Recorded("Target", new Rect(400, 100, 100, 100));

        _ui.Press(new Vector2(150, 150));
        // This is 6 pixels from the press, under the threshold of 10; the next move makes it 20
        // and starts the drag.
        _ui.MoveTo(new Vector2(156, 150));
        Assert.DoesNotContain("Source.BeginDrag", _journal);
        _ui.MoveTo(new Vector2(170, 150));
        Assert.Contains("Source.BeginDrag", _journal);
        Assert.Contains("Source.Drag", _journal);
        _ui.MoveTo(new Vector2(450, 150));
        _ui.Release(new Vector2(450, 150));

        // The target's Drop comes directly before the source's EndDrag. The index is checked first
        // because `IndexOf` answers -1 for a missing entry, which would make the comparison below
        // misleading.
        int drop = _journal.IndexOf("Target.Drop");
        Assert.True(drop >= 0, string.Join(' ', _journal));
        Assert.Equal(drop + 1, _journal.IndexOf("Source.EndDrag"));
        Assert.DoesNotContain("Source.Drop", _journal);
        Assert.DoesNotContain("Source.Click", _journal);
    }

    [Fact]
    public void A_mask_hides_a_child_outside_its_rectangle_from_pointers()
    {
        var panel = _ui.Node("Panel", new Rect(100, 100, 200, 200));
        panel.AddComponent<RectMask>();
        Recorded("Child", new Rect(150, 150, 300, 100), panel);

        // The child reaches from x 150 to 450 but the panel ends at 300, so x 400 is on the child
        // and outside the mask. Not even an Enter may be noted there.
        _ui.Click(new Vector2(400, 200));
        Assert.Empty(_journal);
        _ui.Click(new Vector2(200, 200));
        Assert.Contains("Child.Click", _journal);
    }

    [Fact]
    public void A_handler_is_found_up_the_ancestors()
    {
        var buttonNode = _ui.Image<Image>("Button", new Rect(100, 100, 200, 200)).Node;
        var button = buttonNode.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var label = _ui.Image<Image>("Label", new Rect(120, 120, 50, 50), buttonNode);

        // The point lies on the label, which has no click handler, so the click climbs to the
        // button on its parent.
        _ui.Click(new Vector2(130, 130));

        Assert.Equal(1, clicks);
        Assert.Equal(buttonNode, Brisa.Engine.UI.EventRouting.GetEventHandler<IPointerClickHandler>(label.Node));
    }

    [Fact]
    public void The_canvas_with_the_higher_order_is_hit_first_and_blocking_groups_let_pointers_through()
    {
        Recorded("Low", new Rect(100, 100, 200, 200));
        var high = new Brisa.Engine.Scene.SceneNode("High").AddComponent<Canvas>();
        high.SortingOrder = 5;
        high.Node.AddComponent<GraphicRaycaster>();
        var top = Recorded("Top", new Rect(100, 100, 200, 200), null);
        // With `keepWorld` false the node keeps its local placement, which the new canvas turns
        // into a screen position during the step that follows.
        top.Node.SetParent(high.Node, keepWorld: false);
        _ui.T.Step();

        _ui.Click(new Vector2(150, 150));
        Assert.Contains("Top.Click", _journal);
        Assert.True(_ui.EventSystem.IsPointerOverGameObject(-1));

        // Without clearing, the Top.Click noted above would make the last check fail.
        _journal.Clear();
        high.Node.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _ui.Click(new Vector2(150, 150));
        Assert.Contains("Low.Click", _journal);
        Assert.DoesNotContain("Top.Click", _journal);
    }
}
