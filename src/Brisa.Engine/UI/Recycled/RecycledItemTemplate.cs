using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.UI.Recycled;

/// <summary>
/// A named kind of item of a recycled view: copies come from an authored node template, or from a prototype node
/// (usually an inactive node of the same scene) when no template is given.
/// </summary>
public sealed class RecycledItemTemplate
{
    public RecycledItemTemplate(string name, NodeTemplate template)
    {
        Name = CheckName(name);
        Template = template ?? throw new ArgumentNullException(nameof(template));
    }

    public RecycledItemTemplate(string name, SceneNode prototype)
    {
        Name = CheckName(name);
        Prototype = prototype ?? throw new ArgumentNullException(nameof(prototype));
    }

    /// <summary>The name items are asked for by.</summary>
    public string Name { get; }
    public NodeTemplate? Template { get; }
    public SceneNode? Prototype { get; }

    /// <summary>A new copy under <paramref name="parent"/>, active, with a rectangle.</summary>
    internal SceneNode Instantiate(SceneNode parent)
    {
        var node = Template is not null ? Template.Instantiate(parent) : parent.Engine.Instantiate(Prototype!, parent);
        if (node.RectFrame is null)
        {
            EngineObject.Destroy(node);
            throw new InvalidOperationException($"item template \"{Name}\" has no rectangle at its root");
        }
        node.SetActive(true);
        return node;
    }

    private static string CheckName(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("an item template needs a name", nameof(name)) : name;
}
