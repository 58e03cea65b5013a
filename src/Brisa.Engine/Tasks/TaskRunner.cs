using System.Collections;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Messaging;
using Brisa.Engine.Time;

namespace Brisa.Engine.Tasks;

/// <summary>Runs the engine's tasks and timed invocations at their places in the frame.</summary>
public sealed class TaskRunner
{
    private readonly EngineTime _time;
    private readonly List<EngineTask> _running = []; // a list, so stopping order is deterministic
    private List<EngineTask> _frameWaiters = [], _frameSpare = [];
    private List<EngineTask> _fixedWaiters = [], _fixedSpare = [];
    private List<EngineTask> _endWaiters = [], _endSpare = [];
    private readonly List<Invocation> _invocations = [];
    private readonly List<(AsyncOperation Operation, Action? Work, int DueFrame)> _delayed = [];
    private int _operationLatencyFrames = 1;
    private int _assetOperationLatencyFrames;

    /// <summary>Clock tolerance: waits given in float seconds must not slip a frame through rounding.</summary>
    private const double Tolerance = 1e-6;

    private sealed class Invocation
    {
        public required Behaviour Owner;
        public required string Method;
        public double Due;
        public double Rate;
        public bool Cancelled;
    }

    internal TaskRunner(EngineTime time) { _time = time; }

    /// <summary>Tasks that have not finished.</summary>
    public int RunningCount => _running.Count;

    /// <summary>Pending timed invocations.</summary>
    public int InvocationCount => _invocations.Count(i => !i.Cancelled);

    /// <summary>Frames an operation made with <see cref="CompleteLater{T}"/> takes by default (0: done in the next task phase).</summary>
    public int OperationLatencyFrames
    {
        get => _operationLatencyFrames;
        set => _operationLatencyFrames = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "latency cannot be negative");
    }

    /// <summary>
    /// Frames a bundle or asset request (<see cref="Assets.AssetOperation"/>) made from now on stays not done after it was
    /// made, even when its work finished sooner (0, the default: done as soon as the work is); a held request's progress
    /// is the share of these frames passed.
    /// </summary>
    public int AssetOperationLatencyFrames
    {
        get => _assetOperationLatencyFrames;
        set => _assetOperationLatencyFrames = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "latency cannot be negative");
    }

    /// <summary>
    /// Runs <paramref name="work"/> and completes <paramref name="operation"/> in the task phase <paramref name="frames"/>
    /// frames from now (default <see cref="OperationLatencyFrames"/>), so callers see "not yet done" until then.
    /// Tasks waiting for it resume in that same phase. An exception from the work is logged and the operation still completes.
    /// </summary>
    public T CompleteLater<T>(T operation, Action? work = null, int? frames = null) where T : AsyncOperation
    {
        int latency = frames ?? _operationLatencyFrames;
        if (latency < 0) throw new ArgumentOutOfRangeException(nameof(frames), latency, "latency cannot be negative");
        _delayed.Add((operation, work, _time.FrameCount + latency));
        return operation;
    }

    private void CompleteDueOperations()
    {
        if (_delayed.Count == 0) return;
        // Work may schedule more operations; those wait for a later pass.
        int count = _delayed.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var entry = _delayed[i];
            if (_time.FrameCount < entry.DueFrame) { _delayed[kept++] = entry; continue; }
            try { entry.Work?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
            entry.Operation.Complete();
        }
        _delayed.RemoveRange(kept, count - kept);
    }

    internal EngineTask Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new EngineTask(owner, routine);
        if (owner.IsDestroyed || !owner.Node.ActiveInHierarchy)
        {
            Log.Error($"Task '{routine.GetType().Name}' cannot start: node '{owner.Node.Name}' is inactive or destroyed.");
            task.IsDone = true;
            task.Released = true;
            return task;
        }
        _running.Add(task);
        Advance(task);
        return task;
    }

    /// <summary>Steps a task to its next wait and files it where that wait is checked.</summary>
    private void Advance(EngineTask task)
    {
        while (!task.IsDone)
        {
            bool moved;
            try { moved = task.Routine.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, task.Owner);
                Finish(task);
                return;
            }
            if (task.IsDone) return;
            if (!moved) { Finish(task); return; }
            task.WaitObject = task.Routine.Current;
            task.ReadyFrame = _time.FrameCount + 1;
            switch (task.WaitObject)
            {
                case WaitForSeconds w:
                    FileFrameWait(task, WaitKind.ScaledSeconds, _time.FrameTime + w.Seconds);
                    return;
                case WaitForSecondsUnscaled w:
                    FileFrameWait(task, WaitKind.UnscaledSeconds, _time.UnscaledTime + w.Seconds);
                    return;
                case WaitForEndOfFrame:
                    task.Wait = WaitKind.EndOfFrame;
                    _endWaiters.Add(task);
                    return;
                case WaitForFixedStep:
                    task.Wait = WaitKind.FixedStep;
                    _fixedWaiters.Add(task);
                    return;
                case IAsyncOperation:
                    FileFrameWait(task, WaitKind.Async, 0);
                    return;
                case WaitUntil:
                    FileFrameWait(task, WaitKind.Condition, 0);
                    return;
                case EngineTask other when !other.IsDone:
                    task.Wait = WaitKind.Task;
                    (other.Continuations ??= []).Add(task);
                    return;
                case IEnumerator nested:
                    var child = new EngineTask(task.Owner, nested);
                    _running.Add(child);
                    Advance(child);
                    if (child.IsDone) continue;
                    if (task.IsDone) { Finish(child, false); return; }
                    task.OwnedChild = child;
                    task.Wait = WaitKind.Task;
                    (child.Continuations ??= []).Add(task);
                    return;
                default:
                    // null, a finished task, or any other value: the next frame.
                    FileFrameWait(task, WaitKind.NextFrame, 0);
                    return;
            }
        }
    }

    private void FileFrameWait(EngineTask task, WaitKind kind, double deadline)
    {
        task.Wait = kind;
        task.Deadline = deadline;
        _frameWaiters.Add(task);
    }

    internal void Finish(EngineTask task) => Finish(task, true);

    private void Finish(EngineTask task, bool resumeWaiters)
    {
        if (task.Released) return;
        task.Released = true;
        task.IsDone = true;
        task.Wait = WaitKind.None;
        _running.Remove(task);
        if (task.OwnedChild is { IsDone: false } child) Finish(child, false);
        task.OwnedChild = null;
        if (task.Continuations is null || !resumeWaiters) return;
        var waiters = task.Continuations;
        task.Continuations = null;
        foreach (var waiter in waiters)
        {
            if (waiter.IsDone) continue;
            if (waiter.OwnedChild == task) waiter.OwnedChild = null;
            waiter.Wait = WaitKind.None;
            Advance(waiter);
        }
    }

    internal void StopAll(Behaviour owner)
    {
        List<EngineTask>? stopped = null;
        foreach (var t in _running)
            if (t.Owner == owner) (stopped ??= []).Add(t);
        if (stopped is null) return;
        // Mark them all first so that none resumes another of the same owner while they stop.
        foreach (var t in stopped) { t.IsDone = true; t.WasStopped = true; }
        foreach (var t in stopped) Finish(t, true);
    }

    /// <summary>Ends everything an owner has pending: its tasks and its timed invocations (destruction).</summary>
    internal void Release(Behaviour owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    /// <summary>Resumes next-frame, timed, condition and operation waits (after Update).</summary>
    internal void ResumeFrameWaits()
    {
        CompleteDueOperations();
        var list = _frameWaiters;
        _frameWaiters = _frameSpare;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsDone) continue;
            if (IsReady(t)) { t.Wait = WaitKind.None; Advance(t); }
            else _frameWaiters.Add(t);
        }
        list.Clear();
        _frameSpare = list;
    }

    private bool IsReady(EngineTask t)
    {
        if (_time.FrameCount < t.ReadyFrame) return false;
        switch (t.Wait)
        {
            case WaitKind.ScaledSeconds: return _time.FrameTime >= t.Deadline - Tolerance;
            case WaitKind.UnscaledSeconds: return _time.UnscaledTime >= t.Deadline - Tolerance;
            case WaitKind.Async: return ((IAsyncOperation)t.WaitObject!).IsDone;
            case WaitKind.Condition:
                try { return ((WaitUntil)t.WaitObject!).Condition(); }
                catch (Exception e) { Log.Exception(e); Finish(t); return false; }
            default: return true;
        }
    }

    /// <summary>Resumes tasks waiting for a physics step (after the step's contact callbacks).</summary>
    internal void ResumeFixedWaits() => ResumeAll(ref _fixedWaiters, ref _fixedSpare);

    /// <summary>Resumes tasks waiting for the end of the frame (after rendering).</summary>
    internal void ResumeEndOfFrameWaits() => ResumeAll(ref _endWaiters, ref _endSpare);

    private void ResumeAll(ref List<EngineTask> waiters, ref List<EngineTask> spare)
    {
        var list = waiters;
        waiters = spare;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsDone) continue;
            t.Wait = WaitKind.None;
            Advance(t);
        }
        list.Clear();
        spare = list;
    }

    internal void Invoke(Behaviour owner, string method, float delay, float rate)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (MethodLookup.Find(owner.GetType(), method, null) is null)
        {
            Log.Error($"Invoke: '{owner.GetType().Name}' has no parameterless method '{method}'.");
            return;
        }
        _invocations.Add(new Invocation { Owner = owner, Method = method, Due = _time.FrameTime + Math.Max(0f, delay), Rate = rate });
    }

    internal void CancelInvoke(Behaviour owner, string? method)
    {
        foreach (var i in _invocations)
            if (i.Owner == owner && (method is null || i.Method == method)) i.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var i in _invocations)
            if (!i.Cancelled && i.Owner == owner && (method is null || i.Method == method)) return true;
        return false;
    }

    /// <summary>Calls the invocations that are due, in the order they were made; a repeating one catches up missed periods.</summary>
    internal void RunInvocations()
    {
        if (_invocations.Count == 0) return;
        int count = _invocations.Count;
        for (int i = 0; i < count; i++)
        {
            var inv = _invocations[i];
            while (!inv.Cancelled && inv.Due <= _time.FrameTime + Tolerance)
            {
                if (inv.Owner.IsDestroyed) { inv.Cancelled = true; break; }
                MethodLookup.TryInvoke(inv.Owner, inv.Method, null);
                if (inv.Rate > 0) inv.Due += inv.Rate;
                else inv.Cancelled = true;
            }
        }
        _invocations.RemoveAll(i => i.Cancelled);
    }
}
