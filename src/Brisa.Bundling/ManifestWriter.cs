using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brisa.Bundling;

/// <summary>One asset of a bundle as the manifest sees it: its stored path and source file.</summary>
public sealed record ManifestAsset(string AssetPath, string File);

/// <summary>
/// Writes the dependency manifest document: per bundle its direct dependencies, atlas flag, measured atlas
/// memory, free text and per-asset atlas needs; and the sprite-path map of every atlas bundle's assets.
/// UTF-8 JSON, members as the host reads them (assetBundleList, spriteABMap).
/// </summary>
public static class ManifestWriter
{
    /// <summary>Name of the manifest asset and of its bundle (with ".ab").</summary>
    public const string ManifestName = "assetbundleextlist";

    /// <summary>File name of the manifest bundle in the output folder.</summary>
    public const string BundleName = ManifestName + ".ab";

    /// <summary>Path of the manifest text asset inside its bundle (short name "assetbundleextlist").</summary>
    public const string AssetPath = ManifestName + ".json";

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private sealed record AssetEntry(
        [property: JsonPropertyName("assetName")] string AssetName,
        [property: JsonPropertyName("assetDepsAtlas")] IReadOnlyList<string> AssetDepsAtlas);

    private sealed record BundleEntry(
        [property: JsonPropertyName("assetBundleName")] string AssetBundleName,
        [property: JsonPropertyName("isAtlas")] bool IsAtlas,
        [property: JsonPropertyName("atlasMemory")] int AtlasMemory,
        [property: JsonPropertyName("assetBundleDependencies")] IReadOnlyList<string> Dependencies,
        [property: JsonPropertyName("extInfo")] string ExtInfo,
        [property: JsonPropertyName("assetExtInfoList")] IReadOnlyList<AssetEntry> Assets);

    private sealed record SpritePair(
        [property: JsonPropertyName("assetPath")] string AssetPath,
        [property: JsonPropertyName("assetBundleName")] string AssetBundleName);

    private sealed record Document(
        [property: JsonPropertyName("assetBundleList")] IReadOnlyList<BundleEntry> Bundles,
        [property: JsonPropertyName("spriteABMap")] IReadOnlyList<SpritePair> Sprites);

    /// <summary>The manifest of <paramref name="bundles"/>, in description order; a sprite path in two atlases is listed twice.</summary>
    public static byte[] Write(IReadOnlyList<(BundleDefinition Bundle, IReadOnlyList<ManifestAsset> Assets)> bundles)
    {
        var entries = new List<BundleEntry>();
        var sprites = new List<SpritePair>();
        foreach (var (bundle, assets) in bundles)
        {
            foreach (var assetName in bundle.AssetDepsAtlas.Keys)
            {
                if (!assets.Any(a => a.AssetPath == assetName || Brisa.Engine.Assets.BundleFormat.ShortName(a.AssetPath) == assetName))
                    throw new BundlerException($"Bundle '{bundle.Name}': assetDepsAtlas names '{assetName}', which the bundle does not hold");
            }
            long memory = 0;
            if (bundle.Atlas)
            {
                foreach (var asset in assets)
                {
                    memory += ImageBytes(asset.File);
                    sprites.Add(new SpritePair(asset.AssetPath, bundle.Name));
                }
                if (memory > int.MaxValue)
                    throw new BundlerException($"Bundle '{bundle.Name}': atlas memory {memory} bytes does not fit the manifest's 32-bit field");
            }
            var assetEntries = bundle.AssetDepsAtlas.OrderBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => new AssetEntry(p.Key, p.Value ?? [])).ToList();
            entries.Add(new BundleEntry(bundle.Name, bundle.Atlas, (int)memory, bundle.Dependencies, bundle.ExtInfo, assetEntries));
        }
        return JsonSerializer.SerializeToUtf8Bytes(new Document(entries, sprites), WriteOptions);
    }

    /// <summary>Bytes an image takes once decoded (width × height × 4 for a PNG); 0 for any other file.</summary>
    public static long ImageBytes(string file)
    {
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var stream = File.OpenRead(file);
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundlerException($"Cannot read input '{file}': {e.Message}", e);
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header[12..16].SequenceEqual("IHDR"u8)) return 0;
        long width = BinaryPrimitives.ReadUInt32BigEndian(header[16..20]);
        long height = BinaryPrimitives.ReadUInt32BigEndian(header[20..24]);
        return width * height * 4;
    }
}
