/*
 * Checks the UI components that act at once inside the engine instead of queuing records: buttons
 * with a click lock, drag forwarding between nested scroll areas, raycast pass-through, the single
 * kept event system, keyed triggers and a rotator. Handlers write short words into a journal, and
 * tests compare its content and order after simulated pointer input. Time passes only through
 * frames, so tests about the lock step through it with Wait.
 */
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Launch;
using Brisa.Host.UI;

namespace Brisa.Host.Tests.UI;

[Collection("bridge")]
public class DirectUIEventsTests : UIFixture
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the journal starts empty every time.
    /// </summary>
    readonly List<string> journal = [];

    /// <summary>
    /// Covers 100 to 200 on both axes, so a click at (150, 150) hits it. Down and click are logged
    /// separately to show that the lock holds back both.
    /// </summary>
    UIEvents Button()
    {
        var button = Box("Buy", 100, 100, 100, 100).AddComponent<UIEvents>();
        button.onPointerClick = (node, e) => journal.Add("click " + node.Name);
        button.onPointerDown = (node, e) => journal.Add("down");
        return button;
    }

    void Wait(double seconds)
    {
        // Counts in steps of 1/30 s, one frame per step, so Wait(0.5) runs about 15 frames. The
        // count is only right while a default frame lasts that long.
        for (double t = 0; t < seconds; t += 1 / 30.0) Frame();
    }

    [Fact]
    public void A_second_click_inside_the_lock_is_ignored_and_one_after_it_is_forwarded()
    {
        var button = Button();
        Click(150, 150);
        Assert.Equal(["down", "click Buy"], journal);
        Assert.False(button.interactable);
        // Half a second is still inside the lock; the further 0.6 makes 1.1 s since the first
        // click, which is past it.
        Wait(0.5);
        Click(150, 150);
        Assert.Equal(["down", "click Buy"], journal);
        Wait(0.6);
        Assert.True(button.interactable);
        Click(150, 150);
        Assert.Equal(["down", "click Buy", "down", "click Buy"], journal);
    }

    [Fact]
    public void The_lock_runs_out_while_the_game_is_paused()
    {
        var button = Button();
        // With game time stopped, the lock can only run out if it counts real, unscaled time.
        engine.Time.TimeScale = 0;
        Click(150, 150);
        Wait(1.1);
        Assert.True(button.interactable);
        Click(150, 150);
        Assert.Equal(2, journal.Count(j => j == "click Buy"));
    }

    /// <summary>
    /// 0.3 s falls inside the lock and 1.5 s after it. In the first case the lock runs out during
    /// the later wait, and its end must not switch the button back on over the script's decision.
    /// </summary>
    [Theory]
    [InlineData(0.3)]
    [InlineData(1.5)]
    public void A_script_that_disables_the_button_during_or_after_the_lock_keeps_it_disabled(double after)
    {
        var button = Button();
        Click(150, 150);
        Wait(after);
        button.interactable = false;
        Wait(1.5);
        Assert.False(button.interactable);
        Click(150, 150);
        Assert.Single(journal, j => j == "click Buy");
    }

    [Fact]
    public void Disabling_and_enabling_during_the_lock_ends_it()
    {
        var button = Button();
        Click(150, 150);
        Wait(0.2);
        // Only 0.2 s have passed, so the button is usable again because of the switch and not
        // because the time ran out.
        button.Enabled = false;
        button.Enabled = true;
        Assert.True(button.interactable);
        Assert.Equal(0, button.RemainingLock);
        Click(150, 150);
        Assert.Equal(2, journal.Count(j => j == "click Buy"));
    }

    [Fact]
    public void Drag_events_forward_while_interactable_without_a_lock()
    {
        var strip = Box("Strip", 100, 100, 200, 100).AddComponent<UIDragEvents>();
        strip.onBeginDrag = (n, e) => journal.Add("begin");
        strip.onEndDrag = (n, e) => journal.Add("end");
        strip.onPointerClick = (n, e) => journal.Add("click");
        DragBy(150, 150, 40, 0);
        Click(150, 150);
        // Comes straight after the previous click with no wait, which a UIEvents button would
        // swallow.
        Click(150, 150);
        // The engine still clicks an element that took its own drag; two clicks in a row are both forwarded.
        Assert.Equal(["begin", "click", "end", "click", "click"], journal);
        strip.interactable = false;
        DragBy(150, 150, 40, 0);
        // The journal still has its five entries, so a disabled strip forwards neither the begin
        // nor the end of a drag.
        Assert.Equal(5, journal.Count);
    }

    /// <summary>A vertical list whose content holds a horizontal strip that passes vertical drags to the list.</summary>
    (ScrollArea List, ScrollArea Strip, UIDragEventPass Pass) Nested()
    {
        // The list shows 400 of its 800 high content, and the strip inside it shows 400 of 800 in
        // width, so each has room to scroll along its own axis. Unrestricted movement without
        // inertia keeps clamping and after-run out of the measured positions.
        var list = Box("List", 100, 100, 400, 400);
        var listContent = Box("List Content", 100, -300, 400, 800, list);
        var listScroll = list.AddComponent<ScrollArea>();
        (listScroll.Viewport, listScroll.Content, listScroll.Horizontal, listScroll.MovementType, listScroll.Inertia) =
            (list.RectFrame, listContent.RectFrame, false, MovementType.Unrestricted, false);
        var strip = Box("Strip", 100, 200, 400, 100, listContent);
        var stripContent = Box("Strip Content", 100, 200, 800, 100, strip);
        var stripScroll = strip.AddComponent<ScrollArea>();
        (stripScroll.Viewport, stripScroll.Content, stripScroll.Vertical, stripScroll.MovementType, stripScroll.Inertia) =
            (strip.RectFrame, stripContent.RectFrame, false, MovementType.Unrestricted, false);
        var pass = strip.AddComponent<UIDragEventPass>();
        // The pass component sits on the strip and names the list as the place where drags across
        // its direction are sent.
        pass.Parent = list;
        pass.m_direction = UIDragEventPass.Direction.Horizontal;
        return (listScroll, stripScroll, pass);
    }

    [Theory]
    // The first movement decides: across the strip's own direction goes to the list; a tie counts as vertical.
    [InlineData(12, 20, true)]
    [InlineData(20, 12, false)]
    [InlineData(16, 16, true)]
    [InlineData(-20, 12, false)]
    [InlineData(3, -25, true)]
    public void A_drag_across_the_strips_direction_goes_to_the_list(float dx, float dy, bool passed)
    {
        var (list, _, pass) = Nested();
        // Put on the list to observe what is forwarded; the journal stays empty when the strip
        // keeps the drag.
        var handler = list.Node.AddComponent<DragHandler>();
        handler.onBeginDrag = _ => journal.Add("begin");
        handler.onDrag = _ => journal.Add("drag");
        handler.onEndDrag = _ => journal.Add("end");
        Press(300, 250);
        // Only the sizes of the two distances are compared, not their signs: (−20, 12) is
        // horizontal because 20 > 12, and (3, −25) is vertical.
        MoveTo(300 + dx, 250 + dy);
        MoveTo(300 + 2 * dx, 250 + 2 * dy);
        Release(300 + 2 * dx, 250 + 2 * dy);
        // The first move yields both "begin" and "drag", the second another "drag".
        Assert.Equal(passed ? ["begin", "drag", "drag", "end"] : [], journal);
        Assert.Equal(passed ? UIDragEventPass.Direction.Vertical : UIDragEventPass.Direction.Horizontal, pass.m_BeginDragDirection);
        Assert.Same(list.Node, pass.Parent);
    }

    [Fact]
    public void The_outer_list_scrolls_while_the_strip_stays_and_the_other_way_round()
    {
        var (list, strip, _) = Nested();
        var listStart = list.Content!.AnchoredPosition;
        var stripStart = strip.Content!.AnchoredPosition;
        DragBy(300, 250, 0, 60);
        // Asks for only half of the 60 moved, so the test does not depend on the exact distance
        // scrolled.
        Assert.True(list.Content.AnchoredPosition.Y > listStart.Y + 30, "the list did not scroll: " + list.Content.AnchoredPosition);
        Assert.Equal(stripStart, strip.Content.AnchoredPosition);

        var listAfter = list.Content.AnchoredPosition;
        // Starts at y = 310 because the strip, first at 200 to 300, has moved up with the list's
        // content.
        DragBy(300, 310, -80, 0);
        Assert.True(strip.Content.AnchoredPosition.X < stripStart.X - 40, "the strip did not scroll: " + strip.Content.AnchoredPosition);
        Assert.Equal(listAfter, list.Content.AnchoredPosition);
    }

    [Fact]
    public void A_drag_with_no_handling_ancestor_goes_nowhere_quietly()
    {
        var lone = Box("Lone", 600, 100, 200, 200);
        var pass = lone.AddComponent<UIDragEventPass>();
        // A parent outside the chain and without any drag handler: the direction is still worked
        // out, but nobody takes the drag and no error may be logged.
        pass.Parent = Node("Detached", null, rect: true);
        pass.m_direction = UIDragEventPass.Direction.Horizontal;
        DragBy(700, 150, 0, 60);
        Assert.Equal(UIDragEventPass.Direction.Vertical, pass.m_BeginDragDirection);
        Assert.Equal("Detached", pass.Parent!.Name);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void An_ignored_graphic_lets_pointers_through_to_what_lies_beneath()
    {
        var below = Box("Below", 100, 100, 100, 100).AddComponent<UIEvents>();
        below.onPointerClick = (n, e) => journal.Add("below");
        // Created after the lower box on the same area, so it lies on top and takes the first
        // click.
        var cover = Box("Cover", 100, 100, 100, 100);
        var coverEvents = cover.AddComponent<UIEvents>();
        coverEvents.onPointerClick = (n, e) => journal.Add("cover");
        Click(150, 150);
        cover.AddComponent<GraphicIgnoreRaycast>();
        // Waits out the lock from the cover's first click, so that its silence on the second one
        // can only come from the raycast component.
        Wait(1.1);
        Click(150, 150);
        Assert.Equal(["cover", "below"], journal);
    }

    [Fact]
    public void A_second_event_system_arriving_with_a_new_scene_removes_itself_before_dispatching()
    {
        var first = Node("Kept EventSystem");
        var hidden = Node("Module", first);
        hidden.SetActive(false);
        // Adding the controller switches on the inactive child and moves the node to the
        // persistent scene, which lets it survive the scene change below.
        first.AddComponent<EventSystemController>();
        Assert.True(hidden.ActiveSelf);
        Assert.Same(engine.PersistentScene, first.Scene);

        engine.LoadEmptyScene("Next");
        Frame();
        var copy = Node("EventSystem (copy)");
        var copySystem = copy.AddComponent<EventSystem>();
        // The kept controller is still registered, so this one marks itself for removal. It
        // deactivates its node at once because destruction only completes with the next frame, and
        // until then two event systems could dispatch the same input.
        var controller = copy.AddComponent<EventSystemController>();
        Assert.True(controller.isSelfDestroy);
        Assert.False(copy.ActiveSelf);
        Assert.False(copySystem.IsActiveAndEnabled);
        Frame();
        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // The copy goes quietly; the message belongs to the end of the kept system.
        Assert.False(Logged(LogLevel.Info, "EventSystem Destroy"));

        EngineObject.Destroy(first);
        Frame();
        Assert.True(Logged(LogLevel.Info, "EventSystem Destroy"));
        // The slot must be cleared here, or the next controller would take itself for a duplicate
        // and leave the game without input.
        Assert.Null(HostState.Current.UI.KeptEventSystem);
        var next = Node("EventSystem (next)").AddComponent<EventSystemController>();
        Assert.False(next.isSelfDestroy);
        Assert.Same(next, HostState.Current.UI.KeptEventSystem);
    }

    /// <summary>
    /// Keys are compared with letter case, so "Open" runs nothing, and an unknown key is simply
    /// ignored. Entries sharing a key run in array order, which gives "A C".
    /// </summary>
    [Theory]
    [InlineData("open", "A C")]
    [InlineData("close", "B")]
    [InlineData("Open", "")]
    [InlineData("missing", "")]
    public void Trigger_key_runs_every_entry_with_that_key_in_order(string key, string expected)
    {
        var trigger = Node("Trigger").AddComponent<OrbalEventTrigger>();
        TriggerWarp Warp(string k, string label)
        {
            var w = new TriggerWarp { key = k };
            w.orbalEvent.AddListener(() => journal.Add(label));
            return w;
        }
        trigger.triggerWarps = [Warp("open", "A"), Warp("close", "B"), Warp("open", "C")];
        trigger.TriggerKey(key);
        Assert.Equal(expected, string.Join(" ", journal));
    }

    [Fact]
    public void The_rotator_spins_its_node_at_its_rate()
    {
        var spinner = Node("Spinner").AddComponent<DULua.DULuaRotate>();
        spinner.z_speed = 90;
        // 15 frames of 1/30 s are half a second, and 90 degrees per second then give 45.
        for (int i = 0; i < 15; i++) Frame(1 / 30.0);
        Assert.Equal(45f, spinner.Node.Transform.LocalEulerAngles.Z, 2);
    }
}
