namespace Brisa.Engine.Loop;

/// <summary>Frame pacing arithmetic shared by back ends.</summary>
public static class FramePacer
{
    /// <summary>
    /// How long to wait after a frame that took <paramref name="frameSeconds"/> so frames come at
    /// <paramref name="targetFrameRate"/> per second; zero when no target is set or the frame was already too long.
    /// </summary>
    public static TimeSpan WaitAfter(double frameSeconds, int targetFrameRate)
    {
        if (targetFrameRate <= 0) return TimeSpan.Zero;
        double wait = 1.0 / targetFrameRate - frameSeconds;
        return wait > 0 ? TimeSpan.FromSeconds(wait) : TimeSpan.Zero;
    }
}
