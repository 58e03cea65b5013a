using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Assets;

/// <summary>
/// The dependency manifest. Stored as the text asset "assetbundleextlist" (UTF-8 JSON) in the bundle
/// "assetbundleextlist.ab": an object with "assetBundleList" (entries with "assetBundleName", "isAtlas",
/// "atlasMemory", "assetBundleDependencies", "extInfo", "assetExtInfoList" of {"assetName", "assetDepsAtlas"})
/// and "spriteABMap" (pairs {"assetPath", "assetBundleName"}). The bundler writes it.
/// </summary>
[LuaBinding]
public sealed class AssetBundleExtList
{
    [JsonPropertyName("assetBundleList")] public List<AssetBundleExtInfo> assetBundleList { get; set; } = [];
    [JsonPropertyName("spriteABMap")] public List<AssetABPair> spriteABMap { get; set; } = [];

    // A null where the document needs a value is refused by the reader, at its path; null list items are checked below.
    private static readonly JsonSerializerOptions ReadOptions = new() { RespectNullableAnnotations = true };

    /// <summary>Reads a manifest document (UTF-8, with or without a byte-order mark); throws <see cref="JsonException"/> naming what is wrong and where.</summary>
    public static AssetBundleExtList Parse(byte[] utf8)
    {
        ReadOnlySpan<byte> text = utf8;
        if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        AssetBundleExtList? read;
        try
        {
            read = JsonSerializer.Deserialize<AssetBundleExtList>(text, ReadOptions);
        }
        catch (JsonException e) when (e.InnerException is InvalidOperationException inner)
        {
            // Text that is not UTF-8 says so only in the inner error.
            throw new JsonException($"{e.Message} ({inner.Message})", e);
        }
        var list = read ?? throw new JsonException("the manifest document is null");
        if (list.assetBundleList.Contains(null!) || list.spriteABMap.Contains(null!))
            throw new JsonException("the manifest has a null list entry");
        foreach (var info in list.assetBundleList)
        {
            if (string.IsNullOrEmpty(info.assetBundleName))
                throw new JsonException("a manifest entry has no assetBundleName");
            if (info.assetBundleDependencies.Contains(null!) || info.assetExtInfoList.Contains(null!))
                throw new JsonException($"manifest entry '{info.assetBundleName}' has a null dependency or asset entry");
            if (info.assetExtInfoList.Any(a => a.assetDepsAtlas.Contains(null!)))
                throw new JsonException($"manifest entry '{info.assetBundleName}' names a null atlas");
        }
        return list;
    }
}
