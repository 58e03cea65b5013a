using System.Collections;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Serialization;

/// <summary>
/// A value read from a document that must be made afresh for every instance: containers, objects and
/// references, which point at different objects in each copy. Plain values (numbers, strings, vectors) are stored as they are.
/// </summary>
internal abstract class Recipe
{
    public abstract object? Make(BuildScope scope);

    public static object? Make(object? value, BuildScope scope) => value is Recipe r ? r.Make(scope) : value;
}

/// <summary>An array or list.</summary>
internal sealed class ListRecipe(Type type, Type element, object?[] items) : Recipe
{
    public object?[] Items => items;

    public override object? Make(BuildScope scope)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(Make(items[i], scope), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var item in items) list.Add(Make(item, scope));
        return list;
    }
}

/// <summary>A dictionary, entries in document order.</summary>
internal sealed class DictionaryRecipe(Type type, (object Key, object? Value)[] entries) : Recipe
{
    public (object Key, object? Value)[] Entries => entries;

    public override object? Make(BuildScope scope)
    {
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (k, v) in entries) dictionary[k] = Make(v, scope);
        return dictionary;
    }
}

/// <summary>A plain class or struct with its authored members, each with its path in the document.</summary>
internal sealed class ObjectRecipe(Type type, (AuthoredMember Member, object? Value, string Path)[] members) : Recipe
{
    public (AuthoredMember Member, object? Value, string Path)[] Members => members;

    public override object? Make(BuildScope scope)
    {
        var instance = Activator.CreateInstance(type)!;
        Apply(instance, scope);
        return instance;
    }

    /// <summary>Sets the members on an existing instance (a component or a data asset); a value that cannot be made or set fails at its path.</summary>
    public void Apply(object instance, BuildScope scope)
    {
        foreach (var (member, value, path) in members)
        {
            try
            {
                member.Set(instance, Make(value, scope));
            }
            catch (Exception e) when (e is not AuthoringException)
            {
                // A setter may reject what the reader could not judge; its message says why.
                throw new AuthoringException($"{path}: {e.Message}", e);
            }
        }
    }
}

/// <summary>A node or component of the same document, by id.</summary>
internal sealed class NodeReferenceRecipe(string id, Type target, string path) : Recipe
{
    public string Id => id;
    public Type Target => target;
    public string Path => path;

    public override object? Make(BuildScope scope) => scope.Resolve(id, target);
}

/// <summary>An asset by bundle path.</summary>
internal sealed class AssetReferenceRecipe(string assetPath, Type target, string path) : Recipe
{
    public string AssetPath => assetPath;
    public string Path => path;

    public override object? Make(BuildScope scope) => scope.ResolveAsset(assetPath, target, path);
}

/// <summary>What references resolve against while one copy is built: the objects made for each id.</summary>
internal sealed class BuildScope
{
    private readonly Dictionary<string, EngineObject> _byId = new(StringComparer.Ordinal);

    /// <summary>False to leave asset references empty, without looking for them.</summary>
    public bool ResolveAssets { get; init; } = true;

    public void Add(string? id, EngineObject o)
    {
        if (id is not null) _byId[id] = o;
    }

    public EngineObject? Resolve(string id, Type target)
    {
        if (!_byId.TryGetValue(id, out var o)) return null;
        // A node id given for a component field means that node's component of the field's type.
        if (o is SceneNode node && !target.IsInstanceOfType(node))
            return typeof(Transform).IsAssignableFrom(target) ? node.Transform : node.GetComponent(target);
        return o;
    }

    public object? ResolveAsset(string assetPath, Type target, string path)
    {
        if (!ResolveAssets) return null;
        var asset = AssetReferences.Resolve(assetPath, target);
        if (asset is null) Logging.Log.Warning($"{path}: asset '{assetPath}' ({target.Name}) is not in any loaded bundle; the field stays empty.");
        return asset;
    }
}
