/*
 * Drives toggles, sliders, input fields and scroll areas with simulated mouse and keyboard input
 * and checks both their state and the events they raise. The pointer helpers of UiScene step a
 * frame themselves, so asserts may follow them directly, whereas raw key and text input takes
 * effect only after an explicit step. Listeners append to lists, which lets the tests check the
 * order and number of notifications as well as the values. The scroll tests share the layout built
 * by ScrollList, and screen Y grows upwards throughout.
 */
using Brisa.Engine.Input;
using Brisa.Engine.Maths;
using Brisa.Engine.UI;

namespace Brisa.Engine.Tests.UI;

public class WidgetTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_toggle_group_keeps_one_on_and_refuses_switching_the_last_off()
    {
        var group = _ui.Node("Group", new Rect(0, 0, 10, 10)).AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // The toggles are 80 pixels wide and start at x 0, 100 and 200, so the clicks at x 40
            // and 240 hit the centres of the first and the third.
            var t = _ui.Image<Image>($"T{i}", new Rect(100 * i, 100, 80, 80)).Node.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToList();
        var changes = new List<string>();
        // The copy k is needed because the lambdas would otherwise share the loop variable i and
        // would all report 3.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].OnValueChanged.AddListener(on => changes.Add($"{k}:{on}")); }

        _ui.Click(new Vector2(40, 140));
        _ui.Click(new Vector2(240, 140));
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // The order matters: the toggle being replaced reports off before the new one reports on.
        Assert.Equal(["0:True", "0:False", "2:True"], changes);

        // The same click is tried twice on the toggle that is on: refused while the group must
        // keep one on, accepted once AllowSwitchOff is set.
        _ui.Click(new Vector2(240, 140));
        Assert.True(toggles[2].IsOn);
        group.AllowSwitchOff = true;
        _ui.Click(new Vector2(240, 140));
        Assert.False(group.AnyTogglesOn());

        // Outside the group, toggle 1 must stay on when toggle 0 is switched on, since the group
        // only turns off its own members.
        toggles[1].Group = null;
        toggles[1].IsOn = true;
        toggles[0].IsOn = true;
        Assert.True(toggles[1].IsOn);
    }

    /// <summary>
    /// Counts the notifications and then calls the base method, so the group's usual behaviour
    /// still runs.
    /// </summary>
    private sealed class CountingGroup : ToggleGroup
    {
        public int Notified;
        public override void NotifyToggleOn(Toggle toggle, bool sendCallback = true) { Notified++; base.NotifyToggleOn(toggle, sendCallback); }
    }

    [Fact]
    public void A_toggle_group_can_be_subclassed()
    {
        var group = _ui.Node("Group", new Rect(0, 0, 10, 10)).AddComponent<CountingGroup>();
        var t = _ui.Image<Image>("T", new Rect(0, 0, 10, 10)).Node.AddComponent<Toggle>();
        t.Group = group;
        // Set from code rather than by a click, so this also shows that the setter itself reaches
        // the overridden method, exactly once.
        t.IsOn = true;
        Assert.Equal(1, group.Notified);
    }

    [Fact]
    public void A_slider_follows_the_pointer_clamps_rounds_and_reports()
    {
        var slider = _ui.Image<Image>("Slider", new Rect(100, 100, 200, 20)).Node.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The slider spans x 100 to 300, so x 150 is a quarter of the way: 2.5 on the 0 to 10
        // range, which rounds up to 3.
        _ui.Press(new Vector2(150, 110));
        Assert.Equal(3, slider.Value);
        // 200 pixels beyond the right end, yet still followed because the button is held; the
        // value clamps to 10.
        _ui.MoveTo(new Vector2(500, 110));
        Assert.Equal(10, slider.Value);
        _ui.Release(new Vector2(500, 110));
        slider.Value = -4;
        // Listeners get the clamped value, 0 and not -4, and the release at an unchanged position
        // adds no entry.
        Assert.Equal([3f, 10f, 0f], seen);
        slider.SetValueWithoutNotify(5);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void An_input_field_takes_typed_text_until_return_and_escape_cancels()
    {
        var field = _ui.Image<Image>("Field", new Rect(100, 100, 200, 40)).Node.AddComponent<InputField>();
        field.CharacterLimit = 5;
        var changed = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changed.Add);
        field.OnEndEdit.AddListener(ended.Add);

        // Typed before the field has focus, so it must appear neither in the content nor among the
        // reported changes.
        _ui.Engine.Input.TypeText("ignored");
        _ui.T.Step();
        _ui.Click(new Vector2(150, 120));
        Assert.True(field.IsFocused);
        // The limit of 5 cuts this to "héllo". The whole text arrives in one frame and is reported
        // as a single change, as the list checked below shows.
        _ui.Engine.Input.TypeText("héllo wörld");
        _ui.T.Step();
        Assert.Equal("héllo", field.Content);
        _ui.Engine.Input.PressKey(Key.Backspace);
        _ui.T.Step();
        // Each key is let go before the next one is pressed, so Backspace is not still held during
        // the Enter frame.
        _ui.Engine.Input.ReleaseKey(Key.Backspace);
        _ui.Engine.Input.PressKey(Key.KeypadEnter);
        _ui.T.Step();
        _ui.Engine.Input.ReleaseKey(Key.KeypadEnter);
        Assert.Equal(["héllo", "héll"], changed);
        Assert.Equal(["héll"], ended);
        Assert.False(field.IsFocused);
        Assert.False(field.TouchScreenKeyboardDone);

        _ui.Click(new Vector2(150, 120));
        _ui.Engine.Input.PressKey(Key.Escape);
        _ui.T.Step();
        Assert.True(field.WasCanceled);
        // Cancelling also raises OnEndEdit, so a listener has to look at WasCanceled to tell it
        // from a confirmed edit.
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit()
    {
        var field = _ui.Image<Image>("Field", new Rect(100, 100, 200, 40)).Node.AddComponent<InputField>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        _ui.Click(new Vector2(150, 120));
        // This point lies outside the field, which covers x 100 to 300 and y 100 to 140. The end
        // is reported once, even though nothing was typed.
        _ui.Click(new Vector2(600, 500));
        _ui.T.Step();
        Assert.Equal([""], ended);
    }

    /// <summary>A 200x200 viewport at (100, 100) with a 200x1000 content anchored to its top.</summary>
    private (ScrollArea Scroll, Scene.RectFrame Content) ScrollList()
    {
        var view = _ui.Image<Image>("View", new Rect(100, 100, 200, 200)).Node;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollArea>();
        var content = new Scene.SceneNode("Content", view, rectFrame: true).RectFrame!;
        // The anchors stretch along the top edge, so a width delta of 0 means as wide as the
        // viewport. With the pivot at the top too, AnchoredPosition.Y is the distance scrolled: 0
        // at the top, 800 (1000 - 200) at the bottom.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        _ui.T.Step();
        return (scroll, content);
    }

    [Fact]
    public void Dragging_a_scroll_area_moves_the_content_and_reports_the_normalized_position()
    {
        var (scroll, content) = ScrollList();
        var reported = new List<float>();
        scroll.OnValueChanged.AddListener(p => reported.Add(p.Y));
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        _ui.Press(new Vector2(200, 150));
        for (int y = 170; y <= 550; y += 20) _ui.MoveTo(new Vector2(200, y));
        // The drag starts where it passed the threshold (y 170), so the content moved 380 of its 800 range.
        Assert.Equal(380, content.AnchoredPosition.Y, 1);
        // The normalized position runs from 1 at the top to 0 at the bottom: 1 - 380 / 800 =
        // 0.525.
        Assert.Equal(0.525f, scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(reported);
        Assert.Equal(0.525f, reported[^1], 3);

        _ui.Release(new Vector2(200, 550));
        Assert.True(scroll.Velocity.Y > 0, $"velocity {scroll.Velocity}");
        float before = content.AnchoredPosition.Y;
        _ui.T.Step();
        Assert.True(content.AnchoredPosition.Y > before, "inertia keeps it moving");
    }

    [Fact]
    public void Overscroll_is_elastic_and_springs_back()
    {
        var (scroll, content) = ScrollList();
        // Pulls the content down while it is already at its top, so its Y goes negative and the
        // normalized position rises above 1.
        _ui.Press(new Vector2(200, 250));
        for (int y = 230; y >= 50; y -= 20) _ui.MoveTo(new Vector2(200, y));
        // Dragged 200 units past the top: the rubber band lets it go part of the way.
        Assert.True(scroll.VerticalNormalizedPosition > 1, $"{scroll.VerticalNormalizedPosition}");
        Assert.True(content.AnchoredPosition.Y < 0 && content.AnchoredPosition.Y > -200, $"{content.AnchoredPosition}");
        _ui.Release(new Vector2(200, 50));
        // 120 frames of 1/60 second give the spring two seconds to bring the content back to rest.
        _ui.T.Step(1.0 / 60, 120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void The_normalized_position_can_be_set()
    {
        var (scroll, content) = ScrollList();
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        // 0.25 leaves a quarter of the 800 range below, so the offset is 800 * 0.75 = 600.
        scroll.NormalizedPosition = new Vector2(0, 0.25f);
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Several_value_listeners_and_the_drag_hooks_hear_a_drag_and_the_velocity_is_readable_at_its_end()
    {
        var (scroll, content) = ScrollList();
        var heard = new List<string>();
        // Kept in variables because RemoveListener needs the same delegate that was added.
        Action<Vector2> first = _ => heard.Add("a"), second = _ => heard.Add("b");
        scroll.OnValueChanged.AddListener(first);
        scroll.OnValueChanged.AddListener(second);
        scroll.BeginDragged.AddListener(_ => heard.Add($"begin:{scroll.IsDragging}"));
        scroll.Dragged.AddListener(_ => heard.Add("drag"));
        float velocityAtEnd = 0;
        scroll.EndDragged.AddListener(_ => { velocityAtEnd = scroll.Velocity.Y; heard.Add($"end:{scroll.IsDragging}"); });

        _ui.Press(new Vector2(200, 150));
        _ui.MoveTo(new Vector2(200, 170));
        // The move that passes the threshold raises the begin and drag hooks but does not shift
        // the content yet, so the value listeners stay silent. IsDragging is already true inside
        // the begin hook.
        Assert.Equal(["begin:True", "drag"], heard);
        heard.Clear();
        _ui.MoveTo(new Vector2(200, 200));
        Assert.Equal(["drag", "a", "b"], heard);

        scroll.OnValueChanged.RemoveListener(first);
        heard.Clear();
        _ui.MoveTo(new Vector2(200, 230));
        Assert.Equal(["drag", "b"], heard);
        heard.Clear();
        _ui.Release(new Vector2(200, 230));
        // Only the first entry is checked, as value changes from inertia may follow it. IsDragging
        // is already false in the end hook, while the velocity can still be read there.
        Assert.Equal("end:False", heard[0]);
        Assert.True(velocityAtEnd > 100, $"{velocityAtEnd}");
        Assert.True(content.AnchoredPosition.Y > 0);
    }

    [Fact]
    public void Shifting_the_content_during_a_drag_keeps_the_drag_going_from_the_new_place_without_a_kick()
    {
        var (scroll, content) = ScrollList();
        _ui.Press(new Vector2(200, 150));
        for (int y = 170; y <= 250; y += 20) _ui.MoveTo(new Vector2(200, y));
        float before = content.AnchoredPosition.Y;
        var velocity = scroll.Velocity;
        // The drag has moved the content 80 (from y 170 to 250), and the shift takes it to 380.
        // The next 20 pixels must give 400; a drag still measured from its old start would pull
        // the content back to 100.
        scroll.ShiftContent(new Vector2(0, 300));
        Assert.Equal(before + 300, content.AnchoredPosition.Y, 2);
        _ui.MoveTo(new Vector2(200, 270));
        Assert.Equal(before + 300 + 20, content.AnchoredPosition.Y, 2);
        // The shift is not movement: the velocity follows the finger only.
        Assert.True(MathF.Abs(scroll.Velocity.Y - velocity.Y) < 400, $"{velocity} then {scroll.Velocity}");
        scroll.StopMovement();
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }
}
