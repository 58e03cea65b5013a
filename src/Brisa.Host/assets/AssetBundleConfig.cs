using Brisa.Host.Assets;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

/// <summary>Where bundle files are looked for, the bundle extension, the manifest name and the asset manager's tunables.</summary>
[LuaBinding]
public static class AssetBundleConfig
{
    /// <summary>Assets come from bundles.</summary>
    public static bool useAssetBundle { get => HostState.Current.UseAssetBundle; set => HostState.Current.UseAssetBundle = value; }
    /// <summary>The launcher reads its scripts from the bundle "lua" + <see cref="assetBundleExt"/>; when off, from the loose scripts.</summary>
    public static bool useLuaAssetBundle { get => HostState.Current.UseLuaAssetBundle; set => HostState.Current.UseLuaAssetBundle = value; }
    /// <summary>Name of the dependency manifest asset and, with the extension, of its bundle.</summary>
    public static string Manifest { get => HostState.Current.Manifest; set => HostState.Current.Manifest = value; }
    /// <summary>Subfolder of the writable data folder holding downloaded bundles.</summary>
    public static string cacheABFolder { get => HostState.Current.CacheFolder; set => HostState.Current.CacheFolder = value; }
    /// <summary>Bundle file extension.</summary>
    public static string assetBundleExt { get => HostState.Current.BundleExtension; set => HostState.Current.BundleExtension = value; }
    /// <summary>Seconds an unreferenced asset job stays loaded.</summary>
    public static int AssetExpiredTime { get => HostState.Current.AssetExpiredSeconds; set => HostState.Current.AssetExpiredSeconds = value; }
    /// <summary>Seconds between scene-node binding checks.</summary>
    public static int AssetBindedCheckTime { get => HostState.Current.AssetBindCheckSeconds; set => HostState.Current.AssetBindCheckSeconds = value; }
    /// <summary>Atlas memory limit in bytes.</summary>
    public static int AtlasMemoryThreshold { get => HostState.Current.AtlasMemoryThreshold; set => HostState.Current.AtlasMemoryThreshold = value; }

    /// <summary>The writable data folder, the separator and <see cref="cacheABFolder"/>.</summary>
    public static string normalPatchDir => BundleLookup.WritableFolder + Path.DirectorySeparatorChar + cacheABFolder;

    /// <summary>The file of a bundle given its relative name with extension: the downloaded copy when present, else the packaged one.</summary>
    public static string GetPath(string assetBundleName) => BundleLookup.Resolve(assetBundleName, normalPatchDir);
}
