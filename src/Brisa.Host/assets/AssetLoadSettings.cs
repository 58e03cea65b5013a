namespace Brisa.Host.Assets;

/// <summary>Where a bundle file is and the byte offset its archive starts at.</summary>
public readonly record struct BundleLocation(string Path, ulong Offset);

/// <summary>
/// The values the asset manager works with: whether assets come from bundles, the manifest's name,
/// the bundle extension, expiry and binding-check intervals, the atlas memory limit and how a bundle
/// name becomes a file. Defaults are the shipped values.
/// </summary>
public static class AssetLoadSettings
{
    /// <summary>Assets come from bundles; when off, asset jobs fail with an error instead of loading.</summary>
    public static bool UseAssetBundle { get; set; } = true;
    /// <summary>Name of the manifest asset and, with the extension, of its bundle.</summary>
    public static string Manifest { get; set; } = "assetbundleextlist";
    /// <summary>Bundle file extension.</summary>
    public static string AssetBundleExt { get; set; } = ".ab";
    /// <summary>Seconds an unreferenced asset job stays loaded.</summary>
    public static int AssetExpiredTime { get; set; } = 60;
    /// <summary>Seconds between checks for destroyed nodes that hold jobs.</summary>
    public static int AssetBindedCheckTime { get; set; } = 1;
    /// <summary>Atlas bytes at which unreferenced jobs are collected without waiting for expiry (350 MiB).</summary>
    public static int AtlasMemoryThreshold { get; set; } = 350 * 1048576;
    /// <summary>Patch subfolder of the writable data folder.</summary>
    public const string CacheABFolder = "AssetBundles";
    /// <summary>Bytes of prefix before the archive in every bundle file.</summary>
    public const ulong BundleOffset = 8;

    /// <summary>Maps a bundle name with extension to its file; <see cref="DefaultLocate"/> unless replaced.</summary>
    public static Func<string, BundleLocation> Locate { get; set; } = DefaultLocate;

    /// <summary>
    /// A downloaded copy (writable data folder + "AssetBundles", or the folder's root for the batch
    /// families) wins over the packaged one; the packaged path is returned unchecked.
    /// </summary>
    public static BundleLocation DefaultLocate(string assetBundleName)
    {
        var paths = Brisa.Engine.Engine.Current.Paths;
        var sep = Path.DirectorySeparatorChar;
        var inRoot = assetBundleName.StartsWith("batches/", StringComparison.Ordinal)
            || assetBundleName.StartsWith("galgamebatches/", StringComparison.Ordinal);
        var baseFolder = inRoot ? paths.PersistentDataPath : paths.PersistentDataPath + sep + CacheABFolder;
        var candidate = baseFolder + sep + assetBundleName;
        var path = File.Exists(candidate) ? candidate : paths.StreamingAssetsPath + sep + assetBundleName;
        return new BundleLocation(path, BundleOffset);
    }

    /// <summary>True when a name stays inside the bundle folders: no ".." segment and no NUL.</summary>
    public static bool IsContainedName(string assetBundleName) =>
        !assetBundleName.Contains('\0') && !assetBundleName.Split('/', '\\').Contains("..");
}
