using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brisa.Engine.Assets;

/// <summary>One asset listed in a bundle index: its lower-case path (also its archive entry name) and its type name.</summary>
public sealed record BundleAssetInfo(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("type")] string Type);

/// <summary>The index stored in every bundle: bundle name, direct dependencies, atlas flag and the assets in order.</summary>
public sealed record BundleIndex(
    [property: JsonPropertyName("version")] int Version,
    [property: JsonPropertyName("bundle")] string Bundle,
    [property: JsonPropertyName("dependencies")] IReadOnlyList<string> Dependencies,
    [property: JsonPropertyName("atlas")] bool Atlas,
    [property: JsonPropertyName("assets")] IReadOnlyList<BundleAssetInfo> Assets)
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    /// <summary>Serialises the index as UTF-8 JSON (stable member and asset order, so output is deterministic).</summary>
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, WriteOptions);

    /// <summary>Parses and validates an index; every fault becomes a <see cref="BundleException"/> naming <paramref name="source"/>.</summary>
    public static BundleIndex Parse(ReadOnlySpan<byte> json, string source)
    {
        BundleIndex? index;
        try
        {
            index = JsonSerializer.Deserialize<BundleIndex>(json);
        }
        catch (JsonException e)
        {
            throw new BundleException($"Bundle '{source}': index is not valid JSON ({e.Message})", e);
        }
        if (index is null || index.Bundle is null || index.Assets is null)
            throw new BundleException($"Bundle '{source}': index lacks the bundle name or the asset list");
        if (index.Version != BundleFormat.Version)
            throw new BundleException($"Bundle '{source}': index version {index.Version} is not supported (expected {BundleFormat.Version})");
        if (index.Dependencies is not null && index.Dependencies.Any(string.IsNullOrEmpty))
            throw new BundleException($"Bundle '{source}': index lists a dependency without a name");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in index.Assets)
        {
            if (asset is null || string.IsNullOrEmpty(asset.Name) || string.IsNullOrEmpty(asset.Type))
                throw new BundleException($"Bundle '{source}': index has an asset without a name or type");
            if (asset.Name != BundleFormat.NormalizeName(asset.Name))
                throw new BundleException($"Bundle '{source}': asset name '{asset.Name}' is not a lower-case path");
            if (asset.Name == BundleFormat.IndexEntryName)
                throw new BundleException($"Bundle '{source}': asset name '{asset.Name}' is the index's own");
            if (!seen.Add(asset.Name))
                throw new BundleException($"Bundle '{source}': asset '{asset.Name}' is listed twice");
        }
        return index with { Dependencies = index.Dependencies ?? [] };
    }
}
