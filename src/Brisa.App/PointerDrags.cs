using Brisa.Engine;
using Brisa.Engine.Loop;

namespace Brisa.App;

/// <summary>
/// Makes the drags given with --drag: the pointer is scripted from a drag's first frame to the frame after its last
/// (the window's mouse is ignored meanwhile), the button injected the frame before, as the key presses are.
/// </summary>
public static class PointerDrags
{
    public static void Install(GameEngine engine, IReadOnlyList<PointerDrag> drags)
    {
        if (drags.Count == 0) return;
        engine.Hooks.Register(FrameHook.Input, e =>
        {
            int next = e.Time.FrameCount + 1;
            var input = e.Input;
            foreach (var drag in drags)
            {
                if (next < drag.Frame || next > drag.Last + 1) continue;
                input.ScriptedMousePosition = drag.At(next);
                if (next == drag.Frame) input.PressMouseButton(0);
                if (next == drag.Last + 1) input.ReleaseMouseButton(0);
            }
            if (drags.All(d => next > d.Last + 1)) input.ScriptedMousePosition = null;
        });
    }
}
