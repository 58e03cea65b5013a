namespace Brisa.Engine.Time;

/// <summary>
/// Clocks of the frame loop, driven by <see cref="GameEngine.Step"/>. The game clock is scaled by
/// <see cref="TimeScale"/>; the physics clock advances by whole fixed steps and never passes the game clock.
/// </summary>
public sealed class EngineTime
{
    private double _fixedDeltaTime = 0.02;
    private double _timeScale = 1.0;
    private double _maximumDeltaTime = 1.0 / 3.0;
    private int _targetFrameRate = -1;

    /// <summary>Scaled seconds of the current frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? (float)_fixedDeltaTime : (float)FrameDelta;

    /// <summary>Scaled seconds of the current frame, at full precision.</summary>
    public double FrameDelta { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime => (float)UnscaledFrameDelta;
    public double UnscaledFrameDelta { get; private set; }

    /// <summary>Game clock: scaled seconds since start (the physics clock inside a physics step).</summary>
    public double Time => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Scaled seconds since start at the beginning of this frame.</summary>
    public double FrameTime { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Physics clock: time of the last fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since start (the sum of the unscaled frame lengths).</summary>
    public double RealTimeSinceStartup => UnscaledTime;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public double SceneTime => FrameTime - SceneStartTime;
    internal double SceneStartTime;

    /// <summary>Frames begun since start.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while the physics steps of the frame run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public double FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be positive");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Multiplier from real to game time; 0 stops the game clock and scaled waits.</summary>
    public double TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || double.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Longest frame the clocks accept; longer frames are cut to it so physics cannot spiral.</summary>
    public double MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "the maximum frame length must be positive");
            _maximumDeltaTime = value;
        }
    }

    /// <summary>Frames per second the loop paces to; -1 or 0 for as fast as possible.</summary>
    public int TargetFrameRate { get => _targetFrameRate; set => _targetFrameRate = value <= 0 ? -1 : value; }

    internal void BeginFrame(double seconds)
    {
        double real = Math.Min(seconds, _maximumDeltaTime);
        FrameCount++;
        UnscaledFrameDelta = real;
        UnscaledTime += real;
        FrameDelta = real * _timeScale;
        FrameTime += FrameDelta;
    }

    /// <summary>Advances the physics clock by one step when a whole step fits before the game clock.</summary>
    internal bool TryBeginFixedStep()
    {
        // A small tolerance so that steps summing exactly to the frame clock are not lost to rounding.
        if (FixedTime + _fixedDeltaTime > FrameTime + 1e-9) return false;
        FixedTime += _fixedDeltaTime;
        if (FixedTime > FrameTime) FixedTime = FrameTime;
        InFixedStep = true;
        return true;
    }

    internal void ResetSceneClock() => SceneStartTime = FrameTime;
}
