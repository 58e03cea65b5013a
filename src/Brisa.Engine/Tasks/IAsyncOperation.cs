namespace Brisa.Engine.Tasks;

/// <summary>Something that completes over several frames; a task can wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    /// <summary>Progress in 0..1.</summary>
    float Progress { get; }
}
