using Brisa.Engine.Assets;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Serialization;

/// <summary>Finds an asset of a type by path; answers null when it does not know it.</summary>
public delegate EngineObject? AssetResolver(string path, Type type);

/// <summary>
/// Resolves asset references of authored documents: first through the resolvers added here (newest first),
/// then by loading the path from the open bundles, whose decoders come from <see cref="AssetTypes"/>.
/// </summary>
public static class AssetReferences
{
    private static readonly List<AssetResolver> Resolvers = [];

    /// <summary>Adds a resolver that is asked before the open bundles.</summary>
    public static void AddResolver(AssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (Resolvers) Resolvers.Insert(0, resolver);
    }

    public static bool RemoveResolver(AssetResolver resolver)
    {
        lock (Resolvers) return Resolvers.Remove(resolver);
    }

    /// <summary>The asset at <paramref name="path"/> assignable to <paramref name="type"/>, or null.</summary>
    public static EngineObject? Resolve(string path, Type type)
    {
        AssetResolver[] resolvers;
        lock (Resolvers) resolvers = [.. Resolvers];
        foreach (var resolver in resolvers)
            if (resolver(path, type) is { } found && type.IsInstanceOfType(found)) return found;
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            var info = bundle.Find(path);
            if (info is null) continue;
            if (bundle.LoadAsset(info.Name) is { } loaded && type.IsInstanceOfType(loaded)) return loaded;
        }
        return null;
    }
}
