namespace Brisa.Engine.Assets;

/// <summary>The bundles open in one engine, by bundle name; safe from any thread.</summary>
public sealed class OpenBundles
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, AssetBundle> _byName = new(StringComparer.Ordinal);

    internal bool TryAdd(string name, AssetBundle bundle)
    {
        lock (_gate) return _byName.TryAdd(name, bundle);
    }

    internal void Remove(string name)
    {
        lock (_gate) _byName.Remove(name);
    }

    /// <summary>Every bundle open right now.</summary>
    public IReadOnlyList<AssetBundle> All
    {
        get { lock (_gate) return [.. _byName.Values]; }
    }
}
