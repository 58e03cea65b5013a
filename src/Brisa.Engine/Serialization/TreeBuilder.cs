using Brisa.Engine.Components;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Serialization;

/// <summary>
/// Builds node trees from a document. Every node and component is made and every field set while the
/// roots are inactive; only then are the roots placed and switched on, so Awake and OnEnable run inside
/// the call and see finished fields. If a field cannot be set, everything built so far is removed.
/// </summary>
internal static class TreeBuilder
{
    /// <summary>
    /// Builds the document's roots; <paramref name="place"/> puts each (still inactive) root where it belongs,
    /// and <paramref name="beforeActivation"/> runs once everything is built, just before the roots switch on.
    /// </summary>
    public static List<SceneNode> Build(GameEngine engine, AuthoredDocument document, Action<SceneNode> place, Action? beforeActivation = null)
    {
        var scope = new BuildScope();
        var built = new List<SceneNode>();
        var active = new List<bool>();
        var components = new List<Pending>();
        try
        {
            foreach (var entry in document.Roots)
            {
                var root = CreateNode(engine, entry, null, scope, components, document.Source, 0, built);
                active.Add(root.ActiveSelf);
                // Settle the whole tree as inactive, so switching the root on later reaches every descendant.
                root.SetActiveSilently(false);
                root.RefreshActivity();
            }
            foreach (var p in components) p.Entry.Fields.Apply(p.Component, p.Scope);
            foreach (var root in built) place(root);
        }
        catch
        {
            foreach (var root in built)
            {
                root.Detach();
                EngineObject.Destroy(root);
            }
            throw;
        }
        beforeActivation?.Invoke();
        for (int i = 0; i < built.Count; i++)
        {
            built[i].SetActiveSilently(active[i]);
            built[i].RefreshActivity();
        }
        return built;
    }

    /// <summary>A component waiting for its fields, with the ids its references resolve against.</summary>
    private readonly record struct Pending(Component Component, ComponentEntry Entry, BuildScope Scope);

    /// <summary>How deep templates may sit inside templates; deeper means a template that contains itself.</summary>
    private const int MaxTemplateDepth = 16;

    private static SceneNode CreateNode(GameEngine engine, NodeEntry entry, SceneNode? parent, BuildScope scope,
        List<Pending> components, string source, int depth, List<SceneNode> roots)
    {
        if (entry.Template is { } use)
        {
            if (depth >= MaxTemplateDepth)
                throw new AuthoringException($"{source}: templates nest deeper than {MaxTemplateDepth} at '{use.Path}'; does a template contain itself?");
            if (AssetReferences.Resolve(use.Path, typeof(NodeTemplate)) is not NodeTemplate template)
                throw new AuthoringException($"{source}: node '{entry.Name}' copies template '{use.Path}', which is not in any loaded bundle");
            // The copy's ids are its own: references inside it resolve within it.
            var copy = CreateNode(engine, use.Apply(template.Document.Roots[0]), parent, new BuildScope(), components, template.Document.Source, depth + 1, roots);
            scope.Add(entry.Id, copy);
            return copy;
        }
        var node = new SceneNode(engine, entry.Name, parent, entry.Rect is not null);
        // Roots are listed at once, so a failure further down still finds everything to remove.
        if (parent is null) roots.Add(node);
        node.SetActiveSilently(entry.Active);
        node.Layer = entry.Layer;
        node.Tag = entry.Tag;
        var t = node.Transform;
        t.LocalPosition = entry.Position;
        t.LocalEulerAngles = entry.Rotation;
        t.LocalScale = entry.Scale;
        if (entry.Rect is { } r && node.RectFrame is { } frame)
        {
            frame.AnchorMin = r.AnchorMin;
            frame.AnchorMax = r.AnchorMax;
            frame.Pivot = r.Pivot;
            frame.SizeDelta = r.SizeDelta;
            frame.AnchoredPosition = r.AnchoredPosition;
        }
        scope.Add(entry.Id, node);
        foreach (var c in entry.Components)
        {
            var component = (Component)Activator.CreateInstance(c.Type.Type)!;
            node.AttachSilently(component);
            if (component is Behaviour b) b.SetEnabledSilently(c.Enabled);
            scope.Add(c.Id, component);
            components.Add(new Pending(component, c, scope));
        }
        foreach (var child in entry.Children) CreateNode(engine, child, node, scope, components, source, depth, roots);
        return node;
    }
}
