using System.Collections;
using Brisa.Engine.Components;

namespace Brisa.Engine.Tasks;

/// <summary>A running task (an iterator stepped by the frame loop). Yield null for the next frame, or a wait object.</summary>
public sealed class EngineTask
{
    internal readonly IEnumerator Routine;
    internal WaitKind Wait;
    internal int ReadyFrame;
    internal double Deadline;
    internal object? WaitObject;
    /// <summary>Tasks waiting for this one to finish.</summary>
    internal List<EngineTask>? Continuations;
    /// <summary>A task started by this one through a yielded iterator; it stops with this one.</summary>
    internal EngineTask? OwnedChild;

    internal EngineTask(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>The behaviour that runs the task.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the iterator finished, threw, or the task was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the task ended because it was stopped.</summary>
    public bool WasStopped { get; internal set; }

    /// <summary>Set once the scheduler has released the task.</summary>
    internal bool Released;

    /// <summary>Stops the task; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Owner.Engine.Tasks.Finish(this);
    }
}

internal enum WaitKind { None, NextFrame, ScaledSeconds, UnscaledSeconds, EndOfFrame, FixedStep, Async, Condition, Task }
