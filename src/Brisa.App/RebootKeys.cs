using Brisa.Engine;
using Brisa.Engine.Input;
using Brisa.Engine.Loop;

namespace Brisa.App;

/// <summary>
/// The host's reboot keys of development runs: R or F5 reboots the game scripts even when they failed to load or
/// raise every frame. Checked after the frame's Update, so a game that reboots on the same key itself has done so
/// and is not rebooted twice. Without a framework to relaunch it, the host relaunches the game itself.
/// </summary>
public static class RebootKeys
{
    public static readonly IReadOnlyList<Key> Keys = [Key.R, Key.F5];

    public static void Install(GameEngine engine) => engine.Hooks.Register(FrameHook.LayoutRebuild, Check, order: -1000);

    private static void Check(GameEngine engine)
    {
        if (veskLaunch.Instance is not { } launcher) return;
        if (launcher.IsRebooting)
        {
            // The reboot disposed the environment and asked the framework; nobody relaunched.
            if (veskLaunch.luaenv is null) launcher.ReLaunch();
            return;
        }
        if (!Keys.Any(engine.Input.GetKeyDown)) return;
        Brisa.Engine.Logging.Log.Info("host: rebooting the game scripts");
        launcher.Reboot();
    }
}
