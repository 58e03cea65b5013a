using System.Diagnostics;

namespace Brisa.App;

/// <summary>Holds a windowless loop to a frame rate by sleeping out the rest of each frame.</summary>
public sealed class HeadlessPacer(int framesPerSecond)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frames;

    /// <summary>Waits until the next frame is due.</summary>
    public void Wait()
    {
        _frames++;
        var due = TimeSpan.FromSeconds(_frames / (double)framesPerSecond);
        var early = due - _clock.Elapsed;
        if (early > TimeSpan.Zero) Thread.Sleep(early);
    }
}
