/*
 * Clones a node subtree in two passes. BuildNode first creates every node and component and
 * records each source with its copy in a shared map; CopyFields then fills the components by
 * reflection, with CopyValue redirecting references through that map. The map must be complete
 * before the second pass, because a field may point at a component later in the tree. Only then
 * does Copy parent, place and activate the root.
 */
using System.Collections;
using System.Reflection;
using Brisa.Engine.Components;

namespace Brisa.Engine.Scene;

/// <summary>
/// Copies a node tree: nodes, transforms and components with their fields. References to nodes and
/// components inside the copied tree point at the copies; references outside are kept; lists and
/// arrays get their own copy. Awake and OnEnable run once the whole copy is built, in tree order.
/// </summary>
internal static class NodeCopier
{
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneNode Copy(GameEngine engine, SceneNode original, SceneNode? parent, bool keepWorld)
    {
        if (original.IsDestroyed) throw new ArgumentException($"cannot copy destroyed node '{original.Name}'", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        // Build the copy as an inactive root so no callback runs before every field is in place.
        var root = BuildNode(engine, original, null, map, pairs);
        root.Name = original.Name + "(Clone)";
        foreach (var (source, copy) in pairs) CopyFields(source, copy, map);
        var worldPos = original.Transform.Position;
        var worldRot = original.Transform.Rotation;
        root.SetParent(parent, keepWorld: false);
        // Restores position and rotation only; scale stays relative to the new parent.
        if (keepWorld)
        {
            root.Transform.Position = worldPos;
            root.Transform.Rotation = worldRot;
        }
        // Activation waits until parent and position are final, since callbacks may read them. An
        // original switched off itself gives a copy that is off too.
        root.SetActiveSilently(original.ActiveSelf);
        root.RefreshActivity();
        return root;
    }

    private static SceneNode BuildNode(GameEngine engine, SceneNode source, SceneNode? parent,
        Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var node = new SceneNode(engine, source.Name, parent, source.Transform is RectFrame);
        // Only the root is forced inactive; descendants take their own flag at once, as an
        // inactive root already holds them back.
        if (parent is null) node.SetActiveSilently(false);
        else node.SetActiveSilently(source.ActiveSelf);
        node.Layer = source.Layer;
        node.Tag = source.Tag;
        node.HideFlags = source.HideFlags;
        node.Transform.CopyFrom(source.Transform);
        map[source] = node;
        map[source.Transform] = node.Transform;
        foreach (var c in source.ComponentList)
        {
            // The node's constructor has already made its transform, filled by CopyFrom above.
            if (c is Transform || c.IsDestroyed) continue;
            // Needs a parameterless constructor, public or not; its body runs before any field is
            // copied.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            node.AttachSilently(copy);
            if (c is Behaviour b && copy is Behaviour bc) bc.SetEnabledSilently(b.Enabled);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in source.ChildList)
            if (!child.IsDestroyed) BuildNode(engine, child, node, map, pairs);
        return node;
    }

    private static void CopyFields(Component source, Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        // DeclaredOnly makes each class yield its own private fields, hence the walk up the bases.
        // Stopping at Behaviour or Component leaves engine state such as InstanceId uncopied.
        for (var t = source.GetType(); t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(FieldFlags))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) { f.SetValue(copy, f.GetValue(source)); continue; }
                f.SetValue(copy, CopyValue(f.GetValue(source), map));
            }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            // Objects missing from the map, such as assets, outside nodes or skipped destroyed
            // components, stay shared with the source.
            case EngineObject o: return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string: return value;
            case Array a:
                {
                    var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                    for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(CopyValue(item, map));
                    return copy;
                }
            // Dictionaries, delegates and other plain objects are shared, not cloned, and
            // references inside structs are not redirected.
            default: return value;
        }
    }
}
