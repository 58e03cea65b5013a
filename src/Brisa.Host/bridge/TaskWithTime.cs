namespace Brisa.Host.Bridge;

/// <summary>A task of a <see cref="Scheduler{T}"/> and the time it is due.</summary>
public readonly record struct TaskWithTime<T>(float Time, T Task);
