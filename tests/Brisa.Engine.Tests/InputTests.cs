/*
 * Feeds synthetic keyboard, mouse and touch input into the engine and checks what game code would
 * read in each frame. The pattern throughout is to inject, call Step to advance one frame, then
 * read, because edges, deltas and typed text are only meaningful for the frame just stepped. The
 * last test adds an immediate-mode GUI, where injected clicks have to land on the buttons a
 * behaviour draws.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Input;
using Brisa.Engine.Maths;
using Brisa.Engine.Overlay;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests;

public class InputTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private InputState Input => _t.Engine.Input;

    [Fact]
    public void Keys_go_down_stay_held_and_come_up_one_frame_each()
    {
        Input.PressKey(Key.W);
        _t.Step();
        Assert.True(Input.GetKeyDown(Key.W) && Input.GetKey(Key.W) && !Input.GetKeyUp(Key.W));
        _t.Step();
        Assert.True(!Input.GetKeyDown(Key.W) && Input.GetKey(Key.W));
        Input.ReleaseKey(Key.W);
        _t.Step();
        Assert.True(Input.GetKeyUp(Key.W) && !Input.GetKey(Key.W));
        _t.Step();
        Assert.False(Input.GetKeyUp(Key.W));

        // Pressed and released between two frames: both edges show, the key is not held.
        Input.PressKey(Key.Return);
        Input.ReleaseKey(Key.Return);
        _t.Step();
        Assert.True(Input.GetKeyDown(Key.Return) && Input.GetKeyUp(Key.Return) && !Input.GetKey(Key.Return));
    }

    [Fact]
    public void Mouse_wheel_and_typed_text_last_one_frame_and_the_position_stays()
    {
        Input.SetMousePosition(new Vector2(10, 20));
        Input.PressMouseButton(0);
        // Input arriving between two frames is merged: the scrolls add up to (0, 3), and the text
        // pieces are joined in order.
        Input.Scroll(new Vector2(0, 1));
        Input.Scroll(new Vector2(0, 2));
        Input.TypeText("ab");
        Input.TypeText("中");
        _t.Step();
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        Assert.Equal("ab中", Input.InputString);
        _t.Step();
        // Nothing was injected before this step. The position is state and persists, while wheel
        // and text are per-frame amounts and fall back to zero and empty.
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Assert.Equal("", Input.InputString);
        // An invalid button is rejected in the call itself, without waiting for the next frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.PressMouseButton(3));
    }

    [Fact]
    public void Touches_carry_ids_and_phases()
    {
        Input.BeginTouch(1, new Vector2(5, 5));
        _t.Step();
        Assert.Equal([new Touch(1, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began)], Input.Touches);
        Input.BeginTouch(2, new Vector2(50, 50));
        // Finger 1 goes from (5, 5) to (8, 5), which gives the delta (3, 0) checked below.
        Input.MoveTouch(1, new Vector2(8, 5));
        _t.Step();
        Assert.Equal([TouchPhase.Moved, TouchPhase.Began], Input.Touches.Select(t => t.Phase));
        Assert.Equal(new Vector2(3, 0), Input.GetTouch(0).DeltaPosition);
        Input.EndTouch(1);
        _t.Step();
        // A lifted finger stays listed for one frame as Ended and is gone in the next. Finger 2
        // had no event this frame and so reads Stationary.
        Assert.Equal([(1, TouchPhase.Ended), (2, TouchPhase.Stationary)], Input.Touches.Select(t => (t.FingerId, t.Phase)));
        _t.Step();
        Assert.Equal([2], Input.Touches.Select(t => t.FingerId));
        // Finger 2 is still down, so with multi-touch off the new finger 3 is ignored and the
        // count stays at 1.
        Input.MultiTouchEnabled = false;
        Input.BeginTouch(3, Vector2.Zero);
        _t.Step();
        Assert.Equal(1, Input.TouchCount);
        // Moving a finger that never began is an error, not an implicit start.
        Assert.Throws<InvalidOperationException>(() => Input.MoveTouch(9, Vector2.Zero));
    }

    /// <summary>
    /// Button draws and reports a click in the same call. The first two leave placement to the
    /// layout; the third gives its own rectangle and takes no layout slot.
    /// </summary>
    private sealed class Overlay : Behaviour
    {
        public readonly List<string> Clicked = [];
        protected override void OnGui(ImmediateGui gui)
        {
            if (gui.Button("first")) Clicked.Add("first");
            if (gui.Button("second")) Clicked.Add("second");
            if (gui.Button(new Rect(300, 300, 50, 50), "fixed")) Clicked.Add("fixed");
        }
    }

    [Fact]
    public void Immediate_gui_buttons_are_listed_each_frame_and_clicked_from_injected_input()
    {
        var overlay = new SceneNode("Dev").AddComponent<Overlay>();
        _t.Step();
        var buttons = _t.Engine.Gui.Buttons;
        Assert.Equal(["first", "second", "fixed"], buttons.Select(b => b.Label));
        // Placed from the top-left corner down: screen height 600, spacing 8, height 30.
        Assert.Equal(new Rect(8, 562, 160, 30), buttons[0].Rect);
        // The y axis points up: the first button sits at 600 - 8 - 30 = 562 and the next at 562 -
        // 8 - 30 = 524.
        Assert.Equal(new Rect(8, 524, 160, 30), buttons[1].Rect);
        Assert.Empty(overlay.Clicked);

        // Falls inside "second", which spans x 8 to 168 and y 524 to 554. The next click hits
        // "fixed", and the one at (700, 10) misses all three, so it must add nothing.
        Input.Click(new Vector2(20, 530));
        _t.Step();
        Input.Click(new Vector2(310, 340));
        _t.Step();
        Input.Click(new Vector2(700, 10));
        _t.Step();
        Assert.Equal(["second", "fixed"], overlay.Clicked);
    }
}
