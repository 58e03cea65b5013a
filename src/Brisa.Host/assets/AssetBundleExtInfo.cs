using System.Text.Json.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Assets;

/// <summary>Manifest entry of one bundle: atlas flag and memory, direct dependencies and per-asset atlas needs.</summary>
[LuaBinding]
public sealed class AssetBundleExtInfo
{
    /// <summary>Bundle name with extension (ui/login.ab); the manifest's key.</summary>
    [JsonPropertyName("assetBundleName")] public string assetBundleName { get; set; } = "";
    /// <summary>Whether the bundle holds a sprite atlas.</summary>
    [JsonPropertyName("isAtlas")] public bool isAtlas { get; set; }
    /// <summary>Bytes the atlas occupies once loaded.</summary>
    [JsonPropertyName("atlasMemory")] public int atlasMemory { get; set; }
    /// <summary>Direct dependencies, bundle names with extension.</summary>
    [JsonPropertyName("assetBundleDependencies")] public string[] assetBundleDependencies { get; set; } = [];
    /// <summary>Free text carried for scripts; the host does not read it.</summary>
    [JsonPropertyName("extInfo")] public string extInfo { get; set; } = "";
    [JsonPropertyName("assetExtInfoList")] public List<AssetExtInfo> assetExtInfoList { get; set; } = [];
}
