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
}
