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

    /// <summary>Reads a manifest document; throws <see cref="JsonException"/> naming what is wrong.</summary>
    public static AssetBundleExtList Parse(string json)
    {
        var list = JsonSerializer.Deserialize<AssetBundleExtList>(json)
            ?? throw new JsonException("the manifest document is null");
        if (list.assetBundleList is null || list.spriteABMap is null || list.assetBundleList.Contains(null!) || list.spriteABMap.Contains(null!))
            throw new JsonException("the manifest has a null list or entry");
        foreach (var info in list.assetBundleList)
        {
            if (string.IsNullOrEmpty(info.assetBundleName))
                throw new JsonException("a manifest entry has no assetBundleName");
            info.assetBundleDependencies ??= [];
            info.assetExtInfoList ??= [];
            info.extInfo ??= "";
            if (info.assetBundleDependencies.Contains(null!) || info.assetExtInfoList.Contains(null!))
                throw new JsonException($"manifest entry '{info.assetBundleName}' has a null dependency or asset entry");
            foreach (var asset in info.assetExtInfoList)
            {
                if (asset.assetName is null)
                    throw new JsonException($"manifest entry '{info.assetBundleName}' has an asset without assetName");
                asset.assetDepsAtlas ??= [];
                if (asset.assetDepsAtlas.Contains(null!))
                    throw new JsonException($"asset '{asset.assetName}' of manifest entry '{info.assetBundleName}' has a null atlas");
            }
        }
        // The asset manager keys its sprite map by path.
        if (list.spriteABMap.FirstOrDefault(p => p.assetPath is null || p.assetBundleName is null) is { } pair)
            throw new JsonException($"a spriteABMap pair lacks its assetPath or assetBundleName (path {pair.assetPath ?? "null"})");
        return list;
    }
}
