namespace Brisa.Engine;

/// <summary>Start-up settings of an <see cref="GameEngine"/>; tests point the folders at temporary directories.</summary>
public sealed class EngineOptions
{
    /// <summary>Application data folder; the packaged read-only folder is "PackagedAssets" inside it.</summary>
    public string DataPath { get; set; } = AppContext.BaseDirectory;
    /// <summary>Writable folder that survives restarts.</summary>
    public string PersistentDataPath { get; set; } =
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Brisa");
    /// <summary>Folder for caches that may be deleted.</summary>
    public string TemporaryCachePath { get; set; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "Brisa");
    /// <summary>Packaged read-only folder; null means DataPath/PackagedAssets.</summary>
    public string? StreamingAssetsPath { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public string FirstSceneName { get; set; } = "Main";
}
