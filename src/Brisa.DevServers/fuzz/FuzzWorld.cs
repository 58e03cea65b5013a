using Brisa.Engine;

namespace Brisa.DevServers.Fuzz;

/// <summary>A headless engine over folders of its own, for targets whose decoders need one; disposing removes both.</summary>
public sealed class FuzzWorld : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("brisa-fuzz-").FullName;

    public FuzzWorld()
    {
        Engine = new GameEngine(new EngineOptions
        {
            DataPath = Path.Combine(root, "data"),
            PersistentDataPath = Path.Combine(root, "persistent"),
            TemporaryCachePath = Path.Combine(root, "temp"),
        });
    }

    public GameEngine Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
