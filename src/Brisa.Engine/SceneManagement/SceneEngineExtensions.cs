namespace Brisa.Engine.SceneManagement;

/// <summary>Reaches an engine's scene manager.</summary>
public static class SceneEngineExtensions
{
    /// <summary>The engine's scene manager, created on first use.</summary>
    public static SceneManager Scenes(this GameEngine engine) => SceneManager.For(engine);
}
