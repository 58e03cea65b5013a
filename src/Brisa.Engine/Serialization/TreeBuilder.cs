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
    public static List<SceneNode> Build(Engine engine, AuthoredDocument document, Action<SceneNode> place, Action? beforeActivation = null)
    {
        var scope = new BuildScope();
        var built = new List<SceneNode>();
        var components = new List<(Component Component, ComponentSpec Spec)>();
        try
        {
            foreach (var spec in document.Roots)
            {
                var root = CreateNode(engine, spec, null, scope, components);
                built.Add(root);
                // Settle the whole tree as inactive, so switching the root on later reaches every descendant.
                root.SetActiveSilently(false);
                root.RefreshActivity();
            }
            foreach (var (component, spec) in components)
            {
                try { spec.Fields.Apply(component, scope); }
                catch (Exception e) when (e is not AuthoringException)
                {
                    throw new AuthoringException($"{document.Source}: {spec.Path}: {e.Message}", e);
                }
            }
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
            built[i].SetActiveSilently(document.Roots[i].Active);
            built[i].RefreshActivity();
        }
        return built;
    }

    private static SceneNode CreateNode(Engine engine, NodeSpec spec, SceneNode? parent, BuildScope scope,
        List<(Component, ComponentSpec)> components)
    {
        var node = new SceneNode(engine, spec.Name, parent, spec.Rect is not null);
        if (parent is not null) node.SetActiveSilently(spec.Active);
        node.Layer = spec.Layer;
        node.Tag = spec.Tag;
        var t = node.Transform;
        t.LocalPosition = spec.Position;
        t.LocalEulerAngles = spec.Rotation;
        t.LocalScale = spec.Scale;
        if (spec.Rect is { } r && node.RectFrame is { } frame)
        {
            frame.AnchorMin = r.AnchorMin;
            frame.AnchorMax = r.AnchorMax;
            frame.Pivot = r.Pivot;
            frame.SizeDelta = r.SizeDelta;
            frame.AnchoredPosition = r.AnchoredPosition;
        }
        scope.Add(spec.Id, node);
        foreach (var c in spec.Components)
        {
            var component = (Component)Activator.CreateInstance(c.Type.Type)!;
            node.AttachSilently(component);
            if (component is Behaviour b) b.SetEnabledSilently(c.Enabled);
            scope.Add(c.Id, component);
            components.Add((component, c));
        }
        foreach (var child in spec.Children) CreateNode(engine, child, node, scope, components);
        return node;
    }
}
