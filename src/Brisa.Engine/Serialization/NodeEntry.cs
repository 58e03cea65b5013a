using Brisa.Engine.Maths;

namespace Brisa.Engine.Serialization;

/// <summary>A component as a document describes it.</summary>
internal sealed record ComponentEntry(AuthoredType Type, string? Id, bool Enabled, ObjectRecipe Fields, string Path);

/// <summary>Rectangle layout of a UI node.</summary>
internal sealed record RectSpec(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition);

/// <summary>A node that is a copy of a template's tree, with the settings the document gives for its root.</summary>
internal sealed record TemplateUse(string Path, string? Name, bool? Active, int? Layer, Vector3? Position, Vector3? Rotation, Vector3? Scale)
{
    /// <summary>The template's root with these settings in place of its own.</summary>
    public NodeEntry Apply(NodeEntry root) => root with
    {
        Name = Name ?? root.Name,
        Active = Active ?? root.Active,
        Layer = Layer ?? root.Layer,
        Position = Position ?? root.Position,
        Rotation = Rotation ?? root.Rotation,
        Scale = Scale ?? root.Scale,
    };
}

/// <summary>A node as a document describes it, with its components and children, or a use of a template.</summary>
internal sealed record NodeEntry(
    string Name, string? Id, bool Active, int Layer, string Tag,
    Vector3 Position, Vector3 Rotation, Vector3 Scale, RectSpec? Rect,
    IReadOnlyList<ComponentEntry> Components, IReadOnlyList<NodeEntry> Children, TemplateUse? Template = null)
{
    /// <summary>This node and every descendant, depth first.</summary>
    public IEnumerable<NodeEntry> Tree() => Children.SelectMany(c => c.Tree()).Prepend(this);

    /// <summary>Number of nodes in the subtree.</summary>
    public int Count => 1 + Children.Sum(c => c.Count);
}
