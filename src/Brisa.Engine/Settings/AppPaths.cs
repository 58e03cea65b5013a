namespace Brisa.Engine.Settings;

/// <summary>The application's folders.</summary>
public sealed class AppPaths
{
    internal AppPaths(EngineOptions options)
    {
        DataPath = options.DataPath;
        PersistentDataPath = options.PersistentDataPath;
        TemporaryCachePath = options.TemporaryCachePath;
        StreamingAssetsPath = options.StreamingAssetsPath ?? Path.Combine(DataPath, "PackagedAssets");
    }

    /// <summary>Application data folder.</summary>
    public string DataPath { get; set; }
    /// <summary>Writable folder that survives restarts.</summary>
    public string PersistentDataPath { get; set; }
    /// <summary>Packaged read-only folder.</summary>
    public string StreamingAssetsPath { get; set; }
    /// <summary>Folder for caches that may be deleted.</summary>
    public string TemporaryCachePath { get; set; }

    /// <summary>Folder of the stored settings.</summary>
    public string SettingsFolder => Path.Combine(PersistentDataPath, "settings");
    /// <summary>File of the stored settings.</summary>
    public string SettingsFile => Path.Combine(SettingsFolder, "settings.json");

    /// <summary>
    /// The local file behind a packaged-file URL: "file://{path}" is that path; the Android form
    /// "jar:file://{DataPath}!/assets/{relative}" is the relative path inside <see cref="StreamingAssetsPath"/>
    /// (it may not climb out of that folder); anything else is taken as a path already.
    /// </summary>
    public string ToLocalFile(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string jarPrefix = "jar:file://" + DataPath + "!/assets/";
        if (url.StartsWith(jarPrefix, StringComparison.Ordinal))
        {
            string root = Path.GetFullPath(StreamingAssetsPath);
            string full = Path.GetFullPath(Path.Combine(root, url[jarPrefix.Length..]));
            if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ArgumentException($"packaged path leaves the packaged folder: {url}", nameof(url));
            return full;
        }
        if (url.StartsWith("file://", StringComparison.Ordinal)) return url["file://".Length..];
        return url;
    }
}
