using Brisa.Engine.Logging;

namespace Brisa.Engine.Tests;

/// <summary>An engine with its folders in a fresh temporary directory and a log capture.</summary>
public sealed class TestEngine : IDisposable
{
    private readonly LogCapture _capture;
    private readonly bool _ownsRoot;

    public TestEngine(string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Directory.CreateTempSubdirectory("brisa-engine-").FullName;
        Log.EchoToConsole = false;
        Engine = new GameEngine(new EngineOptions
        {
            DataPath = Path.Combine(Root, "data"),
            PersistentDataPath = Path.Combine(Root, "persistent"),
            TemporaryCachePath = Path.Combine(Root, "temp"),
            ScreenWidth = 800,
            ScreenHeight = 600,
        });
        _capture = new LogCapture(Engine.Log);
    }

    public string Root { get; }
    public GameEngine Engine { get; }
    /// <summary>Log entries delivered since the engine was made.</summary>
    public IReadOnlyList<LogEntry> Logged => _capture.Entries;

    public bool LoggedError(string text) => _capture.Contains(LogLevel.Error, text);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Step(double seconds = 1.0 / 60, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(seconds);
        Engine.Log.Deliver();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Engine.Log.Deliver();
        _capture.Dispose();
        if (!_ownsRoot) return;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
