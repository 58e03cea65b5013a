using System.Runtime.InteropServices;
using Brisa.Engine;
using Brisa.Engine.Loop;

namespace Brisa.App;

/// <summary>
/// SIGINT and SIGTERM end the App the way closing the window does: on the main thread, through the engine's quit
/// (onApplicationQuit). A script call that keeps the frame from ending is interrupted.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long after a signal a quit is taken to be stuck in a script call, which is then interrupted (and again each time as long).</summary>
    public static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(1);

    private readonly PosixSignalRegistration _interrupt, _terminate;
    private readonly Timer _stuck;
    private volatile bool _received;

    /// <param name="engine">The engine to quit.</param>
    /// <param name="interruptScripts">Ends the script call running now; called from a timer thread.</param>
    public QuitSignals(GameEngine engine, Action interruptScripts)
    {
        _stuck = new Timer(_ => interruptScripts());
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        engine.Hooks.Register(FrameHook.Input, e => { if (_received) e.Quit(); });
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal quits through the frame loop; a second one, when the loop is stuck, ends the process.
        context.Cancel = !_received;
        if (!_received) _stuck.Change(StuckAfter, StuckAfter);
        _received = true;
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
        _stuck.Dispose();
    }
}
