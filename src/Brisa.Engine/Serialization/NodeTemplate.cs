using Brisa.Engine.Assets;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Serialization;

/// <summary>A node tree authored as data; every <see cref="Instantiate"/> builds an independent copy.</summary>
public sealed class NodeTemplate : Asset
{
    /// <summary>Type name of templates in bundle indexes.</summary>
    public const string TypeName = "NodeTemplate";

    public NodeTemplate(string name, AuthoredDocument document)
    {
        Name = name;
        Document = document.Require(AuthoredKind.Template, "a template");
    }

    /// <summary>Reads a template document; <paramref name="name"/> is the asset's short name.</summary>
    public static NodeTemplate Parse(string name, byte[] utf8) => new(name, AuthoredDocument.Parse(utf8, name));

    public AuthoredDocument Document { get; }

    /// <summary>Name of the template's root node.</summary>
    public string RootName => Document.RootNames[0];

    /// <summary>
    /// Builds a copy named "&lt;root name&gt;(Clone)" under <paramref name="parent"/> (keeping its local
    /// placement) or as a root of the active scene. References inside the template point into the new copy;
    /// Awake and OnEnable have run when this returns.
    /// </summary>
    public SceneNode Instantiate(SceneNode? parent = null, GameEngine? engine = null)
    {
        if (IsDestroyed) throw new InvalidOperationException($"template '{Name}' was destroyed");
        engine ??= parent?.Engine ?? GameEngine.Current;
        return TreeBuilder.Build(engine, Document, root =>
        {
            root.Name += "(Clone)";
            if (parent is not null) root.SetParent(parent, keepWorld: false);
        })[0];
    }
}
