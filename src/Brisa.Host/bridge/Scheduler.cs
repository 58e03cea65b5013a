namespace Brisa.Host.Bridge;

/// <summary>Runs tasks through one callback once the time passed to <see cref="Update"/> reaches theirs.</summary>
public sealed class Scheduler<T>
{
    readonly Action<T> beginCallback;
    readonly BinaryHeap<TaskWithTime<T>> taskHeap = new((a, b) => a.Time.CompareTo(b.Time));

    /// <summary>A scheduler that hands due tasks to <paramref name="beginCallback"/>.</summary>
    public Scheduler(Action<T> beginCallback) => this.beginCallback = beginCallback;

    public int Count => taskHeap.Count;

    public void AddTask(float t, T task) => taskHeap.Insert(new TaskWithTime<T>(t, task));

    /// <summary>Runs, earliest first, every task whose time is not above <paramref name="time"/>.</summary>
    public void Update(float time)
    {
        while (taskHeap.Count > 0 && time >= taskHeap.Peek().Time)
            beginCallback(taskHeap.RemoveRoot().Task);
    }
}
