using Brisa.Engine;
using Brisa.Engine.Logging;

namespace Brisa.Host.Tests.Diag;

/// <summary>A fresh engine whose writable data folder is a temporary directory, and a drained log stream.</summary>
public sealed class DiagWorld : IDisposable
{
    public DiagWorld()
    {
        Root = Directory.CreateTempSubdirectory("brisa-diag-").FullName;
        Log.EchoToConsole = false;
        Log.Deliver();
        Engine = new GameEngine(new EngineOptions
        {
            DataPath = Path.Combine(Root, "data"),
            PersistentDataPath = Path.Combine(Root, "persistent"),
            TemporaryCachePath = Path.Combine(Root, "temp"),
        });
        Directory.CreateDirectory(Engine.Paths.PersistentDataPath);
    }

    public string Root { get; }
    public GameEngine Engine { get; }

    public void Dispose()
    {
        Log.Deliver();
        Engine.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
