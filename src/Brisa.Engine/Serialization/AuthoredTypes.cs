using System.Reflection;
using Brisa.Engine.Assets;
using Brisa.Engine.Components;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Serialization;

/// <summary>
/// Registry of the component and data-asset types documents may name. Types marked
/// <see cref="AuthorableAttribute"/> register when their assembly is scanned: the engine's at once, others
/// through <see cref="RegisterAssembly"/> or, failing that, on the first lookup that misses.
/// Data-asset types also become bundle asset types under the same name. Other kinds of an abstract class (state
/// behaviours) are what fields of that abstract class hold, written <c>{"type": name, "fields": {...}}</c>.
/// </summary>
public static class AuthoredTypes
{
    // Process-wide: a type's document name is fixed by its class, and the table only grows.
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AuthoredType> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];

    static AuthoredTypes() => RegisterAssembly(typeof(AuthoredTypes).Assembly);

    /// <summary>Registers a component or data-asset type explicitly, under <paramref name="name"/> or its class name.</summary>
    public static AuthoredType Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        name ??= type.GetCustomAttribute<AuthorableAttribute>(inherit: false)?.Name ?? type.Name;
        bool component = typeof(Component).IsAssignableFrom(type);
        bool data = typeof(DataAsset).IsAssignableFrom(type);
        if (type.IsAbstract || (!component && !data && !HasAbstractBase(type)))
            throw new ArgumentException($"'{type.FullName}' is neither a concrete component, a data asset nor a kind of an abstract class", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"'{type.FullName}' is a transform; documents describe transforms on the node itself", nameof(type));
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"'{type.FullName}' has no public parameterless constructor", nameof(type));
        var authored = new AuthoredType(name, type);
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var existing) && existing.Type != type)
                throw new ArgumentException($"the authored type name '{name}' is taken by '{existing.Type.FullName}'", nameof(name));
            ByName[name] = authored;
        }
        if (data) AssetTypes.Register(new AssetType(name, type, (asset, bytes) => DataAssetReader.Read(asset, bytes, type)));
        return authored;
    }

    /// <summary>True for a class that derives from an abstract class: fields of that class name it by its authored name.</summary>
    private static bool HasAbstractBase(Type type)
    {
        for (var t = type.BaseType; t is not null && t != typeof(object); t = t.BaseType)
            if (t.IsAbstract) return true;
        return false;
    }

    /// <summary>Registers every type of <paramref name="assembly"/> marked <see cref="AuthorableAttribute"/> (once).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        // The whole scan holds the gate, so a lookup on another thread never sees an assembly marked scanned before its types are in.
        lock (Gate)
        {
            if (!Scanned.Add(assembly)) return;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
                if (type?.GetCustomAttribute<AuthorableAttribute>(inherit: false) is not null) Register(type);
        }
    }

    /// <summary>Finds a registered type by its document name.</summary>
    public static bool TryGet(string name, out AuthoredType type)
    {
        lock (Gate)
            if (ByName.TryGetValue(name, out type!)) return true;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            lock (Gate)
            {
                if (Scanned.Contains(assembly)) continue;
                // Only assemblies built against the engine can hold authorable types; others are passed over for good.
                if (assembly.IsDynamic || !ReferencesEngine(assembly))
                {
                    Scanned.Add(assembly);
                    continue;
                }
            }
            RegisterAssembly(assembly);
        }
        lock (Gate) return ByName.TryGetValue(name, out type!);
    }

    private static bool ReferencesEngine(Assembly assembly)
    {
        var engine = typeof(AuthoredTypes).Assembly.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(a => a.Name == engine);
    }

    /// <summary>Every registered type name, sorted.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (Gate) return [.. ByName.Keys.Order(StringComparer.Ordinal)]; }
    }
}
