using Brisa.Engine.Pooling;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI.Recycled;
using Brisa.Host.Diag;
using Brisa.Host.Tests.Bridge;

namespace Brisa.Host.Tests.Diag;

[Collection("bridge")]
public sealed class PooledItemsConsoleTests : BridgeFixture
{
    string Marker => engine.Paths.PersistentDataPath + PooledItemsConsole.MarkerFile;

    PooledItemsConsole Console(bool list, bool grid)
    {
        var console = Node("Pooled Items").AddComponent<PooledItemsConsole>();
        console.ItemPoolEx = list;
        console.GridItemPoolEx = grid;
        return console;
    }

    void Frame() => engine.Step(1 / 30.0);

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_the_marker_the_console_stays_sets_the_pools_and_remakes_the_spawn_pool_after_single_loads(bool list, bool grid)
    {
        Directory.CreateDirectory(engine.Paths.PersistentDataPath);
        File.WriteAllText(Marker, "");
        engine.Scenes().Register(SceneAsset.Parse("Lobby", """{"kind":"scene","roots":[{"name":"Lobby Root"}]}"""u8.ToArray()));
        var console = Console(list, grid);
        Frame();

        Assert.Equal("DontDestroyOnLoad", console.Node.Scene!.Name);
        var switches = RecycledPoolSwitches.For(engine);
        Assert.Equal((list, grid), (switches.ListItemPool, switches.GridItemPool));
        var pool = PooledItemsConsole.spUIPool!;
        Assert.Same(pool, SpawnPool.Find(engine, "UIPool"));
        Assert.Same(console.Node, pool.Node.Parent);
        Assert.True(pool.LogMessages && pool.MatchPoolLayer && pool.MatchPoolScale);
        Assert.True(PooledItemsConsole.alreadyCreate);

        engine.Scenes().LoadScene("Lobby", LoadSceneMode.Additive);
        Frame();
        Assert.Same(pool, PooledItemsConsole.spUIPool);

        engine.Scenes().LoadScene("Lobby");
        Frame();
        var remade = PooledItemsConsole.spUIPool!;
        Assert.NotSame(pool, remade);
        Assert.True(pool.Node.IsDestroyed);
        Assert.False(console.Node.IsDestroyed);
        Assert.Same(remade, SpawnPool.Find(engine, "UIPool"));

        // A second console in the same launch leaves the first one's pools alone.
        var second = Console(!list, !grid);
        Frame();
        Assert.True(second.Node.IsDestroyed);
        Assert.Equal((list, grid), (switches.ListItemPool, switches.GridItemPool));
        Assert.Same(remade, SpawnPool.Find(engine, "UIPool"));
    }

    [Fact]
    public void Without_the_marker_the_console_goes_and_takes_an_existing_spawn_pool_with_it()
    {
        var other = SpawnPool.Create(Node("Pools"), "UIPool");
        var console = Console(false, false);
        Frame();
        Assert.True(console.Node.IsDestroyed);
        Assert.True(other.Node.IsDestroyed);
        Assert.Null(SpawnPool.Find(engine, "UIPool"));
        Assert.Null(PooledItemsConsole.spUIPool);
        Assert.False(PooledItemsConsole.alreadyCreate);
        var switches = RecycledPoolSwitches.For(engine);
        Assert.True(switches.ListItemPool && switches.GridItemPool);
    }
}
