using Brisa.Engine.Time;

namespace Brisa.Engine.Assets;

/// <summary>
/// An asynchronous asset operation. The work runs on a worker thread; the main thread polls
/// <see cref="IsDone"/> and <see cref="Progress"/> (or blocks on <see cref="Wait"/>, which never needs the main thread).
/// </summary>
public abstract class AssetOperation
{
    private Task _task = Task.CompletedTask;
    private float _progress;
    private volatile bool _isDone;
    // An engine's configured latency holds the operation for a number of its frames (see TaskRunner.AssetOperationLatencyFrames).
    private readonly EngineTime? _time;
    private readonly int _startFrame, _latencyFrames;

    private protected AssetOperation()
    {
        if (GameEngine.CurrentOrNull is not { } engine) return;
        _time = engine.Time;
        _startFrame = _time.FrameCount;
        _latencyFrames = engine.Tasks.AssetOperationLatencyFrames;
    }

    private int HeldFrames => _time is null ? 0 : _time.FrameCount - _startFrame;

    /// <summary>
    /// True once the operation has finished, with or without an error, and the engine's latency frames have passed.
    /// Results are readable from then on.
    /// </summary>
    public bool IsDone => _isDone && HeldFrames >= _latencyFrames;

    /// <summary>
    /// Progress from 0 to 1; 1 exactly when done. A held operation reports the share of its latency frames passed
    /// (at most (frames - 1) / frames while its work runs on), so its progress follows the frames alone.
    /// </summary>
    public float Progress =>
        IsDone ? 1f : _latencyFrames > 0 ? (float)Math.Min(HeldFrames, _latencyFrames - 1) / _latencyFrames : Volatile.Read(ref _progress);

    /// <summary>Why the operation failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Blocks until the work is done (a held operation then still counts its frames); false when the timeout ran out first.</summary>
    public bool Wait(TimeSpan timeout) => _task.Wait(timeout) || _isDone;

    /// <summary>Starts <paramref name="work"/> on the thread pool; its exceptions become <see cref="Error"/>.</summary>
    private protected void Start(Action work)
    {
        _task = Task.Run(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Error = e.Message;
                Logging.Log.Error(e.Message);
            }
            _isDone = true;
        });
    }

    /// <summary>Records progress below 1; the final 1 comes from completion.</summary>
    private protected void ReportProgress(float value) => Volatile.Write(ref _progress, Math.Clamp(value, 0f, 0.99f));
}
