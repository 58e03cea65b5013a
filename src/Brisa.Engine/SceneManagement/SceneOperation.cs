using Brisa.Engine.Scene;

namespace Brisa.Engine.SceneManagement;

/// <summary>A scene load or unload in progress, advanced by the frame loop; readable from the main thread.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }

    /// <summary>True once the operation finished, with or without an error.</summary>
    public bool IsDone { get; private set; }

    /// <summary>0 to 1; 1 exactly when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>The scene that was loaded or unloaded (null until then, and after a failed load).</summary>
    public SceneContainer? Scene { get; internal set; }

    /// <summary>Why the operation failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised on the main thread when the operation finishes.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Finish(string? error = null)
    {
        Error = error;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
