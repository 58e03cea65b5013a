namespace Brisa.Engine.Tasks;

/// <summary>
/// A plain operation its producer completes on the main thread: report progress, then complete once.
/// Tasks can wait for it; <see cref="Completed"/> fires at completion (at once for a listener added later).
/// </summary>
public class AsyncOperation : IAsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }
    public float Progress { get; private set; }

    /// <summary>Called once when the operation completes.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Sets the progress (clamped to 0..1) while running.</summary>
    public void ReportProgress(float progress)
    {
        if (!IsDone) Progress = Math.Clamp(progress, 0f, 1f);
    }

    /// <summary>Marks the operation done (progress 1) and notifies listeners; later calls do nothing.</summary>
    public void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var listeners = _completed;
        _completed = null;
        listeners?.Invoke(this);
    }
}
