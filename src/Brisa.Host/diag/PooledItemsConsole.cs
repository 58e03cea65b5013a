using Brisa.Engine.Components;
using Brisa.Engine.Pooling;
using Brisa.Engine.Scene;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI.Recycled;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.Diag;

/// <summary>
/// The switch for pooled list items, for development builds: with the marker file "/OpenPooledItems" in the writable
/// data folder it stays across scene loads, hands its switches to the recycled lists' and grids' item pools and
/// keeps a spawn pool "UIPool" under its node, made again after every load that replaces all scenes. Without the
/// marker it removes its node and any "UIPool" at once.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class PooledItemsConsole : Behaviour
{
    public const string MarkerFile = "/OpenPooledItems";
    public const string UIPoolName = "UIPool";

    /// <summary>Whether recycled lists and grids park their items for reuse (set in the scene data).</summary>
    [Serialized] public bool ItemPoolEx, GridItemPoolEx;
    /// <summary>Held for staggered grids; this host has none, so nothing reads it.</summary>
    [Serialized] public bool StaggeredGridItemPoolEx;

    /// <summary>The launch's "UIPool", or null.</summary>
    public static SpawnPool? spUIPool
    {
        get => HostState.Current.PooledItems;
        set => HostState.Current.PooledItems = value;
    }

    /// <summary>A console has set the pools up in this launch; later ones remove themselves.</summary>
    public static bool alreadyCreate
    {
        get => HostState.Current.PooledItemsCreated;
        set => HostState.Current.PooledItemsCreated = value;
    }

    bool listening;

    protected override void Start()
    {
        if (!File.Exists(Engine.Paths.PersistentDataPath + MarkerFile))
        {
            Destroy(Node);
            if (SpawnPool.Find(Engine, UIPoolName) is { } pool) Destroy(pool.Node);
            spUIPool = null;
            return;
        }
        if (alreadyCreate)
        {
            Destroy(Node);
            return;
        }
        alreadyCreate = true;
        Engine.DontDestroyOnLoad(Node);
        var switches = RecycledPoolSwitches.For(Engine);
        switches.ListItemPool = ItemPoolEx;
        switches.GridItemPool = GridItemPoolEx;
        CreatePool();
        Engine.Scenes().SceneLoaded += OnSceneLoaded;
        listening = true;
    }

    void CreatePool()
    {
        var pool = SpawnPool.Create(Node, UIPoolName);
        pool.MatchPoolLayer = true;
        pool.MatchPoolScale = true;
        pool.LogMessages = true;
        spUIPool = pool;
    }

    void OnSceneLoaded(SceneContainer scene, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single) return;
        if (spUIPool is { } old) Destroy(old.Node);
        CreatePool();
    }

    protected override void OnDestroy()
    {
        if (listening) Engine.Scenes().SceneLoaded -= OnSceneLoaded;
        listening = false;
    }
}
