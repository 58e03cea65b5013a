using System.Runtime.InteropServices;
using Brisa.Engine;
using Brisa.Engine.Loop;

namespace Brisa.App;

/// <summary>SIGINT and SIGTERM end the App the way closing the window does: on the main thread, through the engine's quit (onApplicationQuit).</summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration _interrupt, _terminate;
    private volatile bool _received;

    public QuitSignals(GameEngine engine)
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        engine.Hooks.Register(FrameHook.Input, e => { if (_received) e.Quit(); });
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal quits through the frame loop; a second one, when the loop is stuck, ends the process.
        context.Cancel = !_received;
        _received = true;
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }
}
