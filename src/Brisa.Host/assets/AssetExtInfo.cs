using System.Text.Json.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Assets;

/// <summary>Manifest entry of one asset: the sprite atlases it needs.</summary>
[LuaBinding]
public sealed class AssetExtInfo
{
    [JsonPropertyName("assetName")] public string assetName { get; set; } = "";
    [JsonPropertyName("assetDepsAtlas")] public string[] assetDepsAtlas { get; set; } = [];
}
