namespace Brisa.Engine.Scene;

/// <summary>A loaded scene: a name and its root nodes, in order.</summary>
public sealed class SceneContainer
{
    internal readonly List<SceneNode> Roots = [];

    internal SceneContainer(string name) { Name = name; }

    public string Name { get; }

    /// <summary>True while the scene is loaded (the active scene, the persistent one, or an additive one).</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneNode> RootNodes => Roots;

    public override string ToString() => Name;
}
