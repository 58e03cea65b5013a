using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Host.Tests.Net.Protocol;

namespace Brisa.Host.Tests.Bridge;

/// <summary>Tests that share the dispatcher's class-wide pool and event lists run one at a time.</summary>
[CollectionDefinition("bridge", DisableParallelization = true)]
public sealed class BridgeCollection;

/// <summary>A fresh engine, an empty id pool, no pending events and a log capture.</summary>
public abstract class BridgeFixture : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("brisa-bridge-").FullName;
    private protected readonly DeliveredLog log;
    protected readonly Brisa.Engine.GameEngine engine;

    protected BridgeFixture()
    {
        Log.EchoToConsole = false;
        engine = new Brisa.Engine.GameEngine(new Brisa.Engine.EngineOptions
        {
            DataPath = Path.Combine(root, "data"),
            PersistentDataPath = Path.Combine(root, "persistent"),
            TemporaryCachePath = Path.Combine(root, "temp"),
        });
        HostState.Reset();
        log = new DeliveredLog();
    }

    public virtual void Dispose()
    {
        log.Dispose();
        engine.Dispose();
        HostState.Reset();
        Directory.Delete(root, true);
    }

    protected SceneNode Node(string name, SceneNode? parent = null, bool rect = false) => new(engine, name, parent, rect);

    /// <summary>Registers a new node and returns it with its batch id.</summary>
    protected (SceneNode Node, int Id) Batched(string name, bool rect = false)
    {
        var node = Node(name, null, rect);
        return (node, BatchCallDispatcher.GetOrAddBatchedId(node));
    }

    protected static string Hex(SerializeWriter w) => Convert.ToHexString(w.Buffer, 0, w.DataSize);

    protected bool Logged(LogLevel level, string text) => log.Entries.Any(e => e.Level == level && (e.Tag + e.Message).Contains(text));
}

/// <summary>A controller whose commands append "name:hash:args" to a shared journal.</summary>
public sealed class JournalController : DuLuaCommonControllerBase
{
    public static readonly List<string> Journal = [];
    public string Label = "";
    public string[] Commands = [];
    public int Initialized;

    public override void Initialize()
    {
        Initialized++;
        for (int i = 0; i < Commands.Length; i++)
        {
            string command = Commands[i];
            InitDelegate(i, StringHash.Fnv1a32(command), (h, args, offset, argc) =>
                Journal.Add(Label + ":" + command + ":" + string.Join(",", args.Skip(offset).Take(argc))), command);
        }
    }
}

/// <summary>A behaviour standing for a 2D collider: something with an enabled flag on a node.</summary>
public sealed class ColliderStandIn : Behaviour;
