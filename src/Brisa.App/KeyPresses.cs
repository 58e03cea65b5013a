using Brisa.Engine;
using Brisa.Engine.Loop;

namespace Brisa.App;

/// <summary>Presses the keys given with --press: injected at the start of the frame before, so each is down in its frame(s).</summary>
public static class KeyPresses
{
    public static void Install(GameEngine engine, IReadOnlyList<KeyPress> presses)
    {
        if (presses.Count == 0) return;
        engine.Hooks.Register(FrameHook.Input, e =>
        {
            int frame = e.Time.FrameCount;
            foreach (var press in presses)
            {
                if (press.Frame == frame + 1) e.Input.PressKey(press.Key);
                else if (press.Last == frame) e.Input.ReleaseKey(press.Key);
            }
        });
    }
}
