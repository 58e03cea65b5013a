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

    /// <summary>True once the operation has finished, with or without an error. Results are readable from then on.</summary>
    public bool IsDone => _isDone;

    /// <summary>Progress from 0 to 1; 1 exactly when done.</summary>
    public float Progress => _isDone ? 1f : Volatile.Read(ref _progress);

    /// <summary>Why the operation failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Blocks until done; false when the timeout ran out first.</summary>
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
