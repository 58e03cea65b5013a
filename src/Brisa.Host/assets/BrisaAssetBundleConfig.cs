using Brisa.Host.Assets;
using Brisa.Host.Launch;

/// <summary>The bundle rules of the framework's scripts: the same lookup as <see cref="AssetBundleConfig"/>, its own patch folder name.</summary>
public static class BrisaAssetBundleConfig
{
    /// <summary>Bundle file extension.</summary>
    public static string assetBundleExt { get => HostState.Current.FrameworkBundleExtension; set => HostState.Current.FrameworkBundleExtension = value; }
    /// <summary>Subfolder of the writable data folder holding downloaded bundles.</summary>
    public static string cacheABFolder { get => HostState.Current.FrameworkCacheFolder; set => HostState.Current.FrameworkCacheFolder = value; }

    /// <summary>The writable data folder, the separator and <see cref="cacheABFolder"/>.</summary>
    public static string normalPatchDir => BundleLookup.WritableFolder + Path.DirectorySeparatorChar + cacheABFolder;

    /// <summary>The same file as <see cref="AssetBundleConfig.GetPath"/>.</summary>
    public static string GetPath(string name) => AssetBundleConfig.GetPath(name);

    /// <summary>Nothing to prepare; kept for callers that initialise every configuration.</summary>
    public static void Init() { }
}
