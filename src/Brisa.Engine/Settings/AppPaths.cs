using Brisa.Engine.Http;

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
    /// The local file behind a packaged-file URL: "file://" URLs and the Android form
    /// "jar:file://…!/assets/{relative}" (inside <see cref="StreamingAssetsPath"/>, never above it);
    /// anything else is taken as a path already.
    /// </summary>
    public string ToLocalFile(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return LocalUrls.ToPath(url, StreamingAssetsPath) ?? url;
    }
}
