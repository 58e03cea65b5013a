using Brisa.Engine.Assets;

namespace Brisa.Engine.Serialization;

/// <summary>A scene authored as data: its root nodes, built into a new scene when it loads.</summary>
public sealed class SceneAsset : Asset
{
    public SceneAsset(string name, AuthoredDocument document)
    {
        Name = name;
        Document = document.Require(AuthoredKind.Scene, "a scene");
    }

    /// <summary>Reads a scene document; <paramref name="name"/> is the scene's name (the asset's short name).</summary>
    public static SceneAsset Parse(string name, byte[] utf8) => new(name, AuthoredDocument.Parse(utf8, name));

    public AuthoredDocument Document { get; }
}
