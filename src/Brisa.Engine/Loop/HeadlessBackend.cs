using System.Diagnostics;

namespace Brisa.Engine.Loop;

/// <summary>A back end without a window: no devices and no drawing, only pacing to the target frame rate.</summary>
public sealed class HeadlessBackend : IEngineBackend
{
    private readonly Stopwatch _frameClock = Stopwatch.StartNew();

    public bool CloseRequested { get; private set; }

    /// <summary>Ends <see cref="GameEngine.Run"/> after the current frame.</summary>
    public void RequestClose() => CloseRequested = true;

    public void PollInput(GameEngine engine) { }
    public void BeginRender(GameEngine engine) { }
    public void EndRender(GameEngine engine) { }

    public void EndFrame(GameEngine engine)
    {
        var wait = FramePacer.WaitAfter(_frameClock.Elapsed.TotalSeconds, engine.Time.TargetFrameRate);
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        _frameClock.Restart();
    }
}
