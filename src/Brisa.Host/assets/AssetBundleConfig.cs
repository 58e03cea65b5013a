using Brisa.Host.Assets;
using Brisa.Lua.Binding;

/// <summary>Where bundle files are looked for, the bundle extension, the manifest name and the asset manager's tunables.</summary>
[LuaBinding]
public static class AssetBundleConfig
{
    /// <summary>Assets come from bundles.</summary>
    public static bool useAssetBundle = true;
    /// <summary>The launcher reads its scripts from the bundle "lua" + <see cref="assetBundleExt"/>; when off, from loose files.</summary>
    public static bool useLuaAssetBundle = true;
    /// <summary>Name of the dependency manifest asset and, with the extension, of its bundle.</summary>
    public static string Manifest = "assetbundleextlist";
    /// <summary>Subfolder of the writable data folder holding downloaded bundles.</summary>
    public static string cacheABFolder = "AssetBundles";
    /// <summary>Bundle file extension.</summary>
    public static string assetBundleExt = ".ab";
    /// <summary>Seconds an unreferenced asset job stays loaded.</summary>
    public static int AssetExpiredTime = 60;
    /// <summary>Seconds between scene-node binding checks.</summary>
    public static int AssetBindedCheckTime = 1;
    /// <summary>Atlas memory limit in bytes.</summary>
    public static int AtlasMemoryThreshold = 350 * 1048576;

    /// <summary>The writable data folder, the separator and <see cref="cacheABFolder"/>.</summary>
    public static string normalPatchDir => BundleLookup.WritableFolder + Path.DirectorySeparatorChar + cacheABFolder;

    /// <summary>The file of a bundle given its relative name with extension: the downloaded copy when present, else the packaged one.</summary>
    public static string GetPath(string assetBundleName) => BundleLookup.Resolve(assetBundleName, normalPatchDir);
}
