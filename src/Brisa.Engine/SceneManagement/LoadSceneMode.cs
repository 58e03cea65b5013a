namespace Brisa.Engine.SceneManagement;

/// <summary>Single replaces every loaded scene except the persistent one; additive keeps them.</summary>
public enum LoadSceneMode { Single, Additive }
