using Brisa.Engine;
using Brisa.Engine.Input;
using Brisa.Engine.Loop;

namespace Brisa.App;

/// <summary>
/// The host's reboot keys of development runs: R or F5 reboots the game scripts even when they failed to load or
/// raise every frame. Checked after the frame's Update, so a game that reboots on the same key itself has done so
/// and is not rebooted twice.
/// </summary>
public static class RebootKeys
{
    public static readonly IReadOnlyList<Key> Keys = [Key.R, Key.F5];

    public static void Install(GameEngine engine) => engine.Hooks.Register(FrameHook.LayoutRebuild, Check, order: -1000);

    private static void Check(GameEngine engine)
    {
        if (veskLaunch.Instance is not { } launcher) return;
        if (launcher.IsRebooting || !(engine.Input.GetKeyDown(Key.R) || engine.Input.GetKeyDown(Key.F5))) return;
        Brisa.Engine.Logging.Log.Info("host: rebooting the game scripts");
        launcher.Reboot();
    }
}
