using System.Runtime.CompilerServices;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Pooling;

/// <summary>
/// A named pool of node copies under its own node: <see cref="Spawn"/> hands out a parked copy of a prototype (or a
/// new one), <see cref="Despawn"/> parks it again, inactive. Pools are found by name per engine while their node lives.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    private static readonly ConditionalWeakTable<GameEngine, Dictionary<string, SpawnPool>> Registries = new();

    private readonly Dictionary<SceneNode, Stack<SceneNode>> _parked = [];
    private readonly Dictionary<SceneNode, SceneNode> _prototypeOf = [];
    private readonly HashSet<SceneNode> _spawned = [];

    /// <summary>The name the pool is found by; empty until <see cref="Create"/> names it.</summary>
    public string PoolName { get; private set; } = "";
    /// <summary>Copies take the pool node's layer when spawned.</summary>
    public bool MatchPoolLayer { get; set; }
    /// <summary>Copies take the pool node's scale when spawned.</summary>
    public bool MatchPoolScale { get; set; }
    /// <summary>Writes a log line for every spawn and despawn.</summary>
    public bool LogMessages { get; set; }

    /// <summary>Copies handed out and not parked again.</summary>
    public int SpawnedCount => _spawned.Count;

    /// <summary>Parked copies of a prototype.</summary>
    public int ParkedCount(SceneNode prototype) => _parked.TryGetValue(prototype, out var s) ? s.Count : 0;

    /// <summary>
    /// A new node named <paramref name="name"/> under <paramref name="parent"/> holding a pool of that name; a live
    /// pool of the same name in the engine is refused with <see cref="InvalidOperationException"/>.
    /// </summary>
    public static SpawnPool Create(SceneNode parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a spawn pool needs a name", nameof(name));
        var registry = Registries.GetValue(parent.Engine, static _ => new(StringComparer.Ordinal));
        if (registry.TryGetValue(name, out var live) && Usable(live))
            throw new InvalidOperationException($"a spawn pool named \"{name}\" exists already");
        var pool = new SceneNode(name, parent).AddComponent<SpawnPool>();
        pool.PoolName = name;
        registry[name] = pool;
        return pool;
    }

    /// <summary>The live pool of that name in the engine, or null.</summary>
    public static SpawnPool? Find(GameEngine engine, string name) =>
        Registries.TryGetValue(engine, out var registry) && registry.TryGetValue(name, out var pool) && Usable(pool) ? pool : null;

    /// <summary>Not destroyed and not about to be at the end of the frame.</summary>
    private static bool Usable(SpawnPool pool) =>
        !pool.IsDestroyed && !pool.IsDestroyPending && !pool.Node.IsDestroyed && !pool.Node.IsDestroyPending;

    /// <summary>An active copy of <paramref name="prototype"/> under <paramref name="parent"/> (the pool's node when null).</summary>
    public SceneNode Spawn(SceneNode prototype, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        parent ??= Node;
        SceneNode copy;
        if (_parked.TryGetValue(prototype, out var parked) && TryPop(parked, out var reused))
        {
            copy = reused;
            if (copy.Parent != parent) copy.SetParent(parent, keepWorld: false);
        }
        else
        {
            copy = Engine.Instantiate(prototype, parent);
            _prototypeOf[copy] = prototype;
        }
        if (MatchPoolLayer) copy.SetLayerRecursively(Node.Layer);
        if (MatchPoolScale) copy.Transform.LocalScale = Node.Transform.LocalScale;
        copy.SetActive(true);
        _spawned.Add(copy);
        if (LogMessages) Log.Info($"SpawnPool {PoolName}: spawned {copy.Name} ({_spawned.Count} out)");
        return copy;
    }

    private static bool TryPop(Stack<SceneNode> parked, out SceneNode node)
    {
        while (parked.TryPop(out node!))
            if (!node.IsDestroyed) return true;
        return false;
    }

    /// <summary>Parks a copy this pool spawned: inactive, under the pool's node. Anything else is refused with an error and left as it is.</summary>
    public bool Despawn(SceneNode copy)
    {
        if (copy is null || !_spawned.Remove(copy))
        {
            Log.Error($"SpawnPool {PoolName}: {copy?.Name ?? "null"} was not spawned by this pool");
            return false;
        }
        copy.SetActive(false);
        if (copy.Parent != Node) copy.SetParent(Node, keepWorld: false);
        var prototype = _prototypeOf[copy];
        if (!_parked.TryGetValue(prototype, out var parked)) _parked[prototype] = parked = new Stack<SceneNode>();
        parked.Push(copy);
        if (LogMessages) Log.Info($"SpawnPool {PoolName}: despawned {copy.Name} ({_spawned.Count} out)");
        return true;
    }

    /// <summary>Whether a node is a copy this pool handed out and has not parked again.</summary>
    public bool IsSpawned(SceneNode node) => _spawned.Contains(node);

    protected override void OnDestroy()
    {
        if (Registries.TryGetValue(Engine, out var registry) && registry.TryGetValue(PoolName, out var pool) && pool == this)
            registry.Remove(PoolName);
        // Spawned copies parented elsewhere go with the pool: nothing can park them any more.
        foreach (var copy in _spawned)
            if (!copy.IsDestroyed) Destroy(copy);
        _spawned.Clear();
        _parked.Clear();
        _prototypeOf.Clear();
    }
}
