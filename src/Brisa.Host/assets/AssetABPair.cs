using System.Text.Json.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Assets;

/// <summary>Manifest pair: a lower-case sprite path and the bundle that holds it.</summary>
[LuaBinding]
public sealed class AssetABPair
{
    [JsonPropertyName("assetPath")] public string assetPath { get; set; } = "";
    [JsonPropertyName("assetBundleName")] public string assetBundleName { get; set; } = "";
}
