/*
 * Exercises SpawnPool inside a TestEngine, which xUnit creates afresh for each test together with
 * the class and disposes afterwards. Prototypes are small inactive trees; Spawn turns them into
 * active copies, and Despawn parks a copy for the next Spawn of the same prototype. The tests
 * follow that cycle through its counts, its log messages and the identity of the returned nodes.
 * The last one covers refusals and the pool's lifetime, where destroying a node takes effect in
 * two stages separated by a Step.
 */
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Pooling;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests.Pooling;

public sealed class SpawnPoolTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The prototype is inactive, so an active copy proves that Spawn switched it on. The child
    /// lets a test check that settings reach below the copy's top node.
    /// </summary>
    private SceneNode Prototype(string name)
    {
        var node = new SceneNode(_t.Engine, name);
        _ = new SceneNode(name + " Child", node);
        node.SetActive(false);
        return node;
    }

    [Fact]
    public void Despawned_copies_are_parked_and_handed_out_again_per_prototype()
    {
        var pool = SpawnPool.Create(new SceneNode(_t.Engine, "Root"), "UIPool");
        var coin = Prototype("Coin");
        var gem = Prototype("Gem");
        var first = pool.Spawn(coin);
        var second = pool.Spawn(coin);
        var third = pool.Spawn(gem);
        Assert.NotSame(first, second);
        Assert.True(first.ActiveSelf && first.Parent == pool.Node);
        Assert.Equal(3, pool.SpawnedCount);

        Assert.True(pool.Despawn(first));
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, pool.ParkedCount(coin));
        Assert.Equal(0, pool.ParkedCount(gem));
        var parent = new SceneNode(_t.Engine, "Shelf");
        // Reuse must also move the copy: it was last under the pool's node and now has to hang
        // under the requested parent.
        Assert.Same(first, pool.Spawn(coin, parent));
        Assert.Same(parent, first.Parent);
        Assert.NotSame(first, pool.Spawn(gem));
        // Three were out, one came back, then one was reused and one newly made: 3 - 1 + 2 = 4.
        Assert.Equal(4, pool.SpawnedCount);
        Assert.True(pool.IsSpawned(third));
    }

    [Fact]
    public void Copies_take_the_pool_node_s_layer_and_scale_when_asked_and_spawns_are_logged()
    {
        var pool = SpawnPool.Create(new SceneNode(_t.Engine, "Root"), "UIPool");
        pool.Node.Layer = 5;
        pool.Node.Transform.LocalScale = new Vector3(2, 2, 1);
        // The pool's node already has layer 5 and a doubled scale, so the unchanged values show
        // that both matches are off until asked for.
        var plain = pool.Spawn(Prototype("Plain"));
        Assert.Equal(0, plain.Layer);
        Assert.Equal(Vector3.One, plain.Transform.LocalScale);
        pool.MatchPoolLayer = pool.MatchPoolScale = pool.LogMessages = true;
        var matched = pool.Spawn(Prototype("Matched"));
        Assert.Equal(5, matched.Layer);
        Assert.Equal(5, matched.Children[0].Layer);
        Assert.Equal(new Vector3(2, 2, 1), matched.Transform.LocalScale);
        pool.Despawn(matched);
        _t.Step();
        // Plain is still out, so Matched is the second. Both messages give the count after the
        // operation, hence 2 and then 1.
        Assert.Contains(_t.Logged, e => e.Message == "SpawnPool UIPool: spawned Matched(Clone) (2 out)");
        Assert.Contains(_t.Logged, e => e.Message == "SpawnPool UIPool: despawned Matched(Clone) (1 out)");
    }

    [Fact]
    public void A_foreign_node_is_refused_and_names_are_unique_while_a_pool_lives()
    {
        var root = new SceneNode(_t.Engine, "Root");
        var pool = SpawnPool.Create(root, "UIPool");
        var stranger = new SceneNode(_t.Engine, "Stranger");
        Assert.False(pool.Despawn(stranger));
        Assert.True(stranger.ActiveSelf);
        var copy = pool.Spawn(Prototype("Coin"));
        Assert.True(pool.Despawn(copy));
        // A copy that is already parked is refused like a foreign node, so it cannot be parked
        // twice.
        Assert.False(pool.Despawn(copy));
        _t.Step();
        Assert.True(_t.LoggedError("SpawnPool UIPool: Stranger was not spawned by this pool"));

        Assert.Throws<InvalidOperationException>(() => SpawnPool.Create(root, "UIPool"));
        Assert.Throws<ArgumentException>(() => SpawnPool.Create(root, ""));
        var shelf = new SceneNode(_t.Engine, "Shelf");
        var out1 = pool.Spawn(Prototype("Gem"), shelf);
        EngineObject.Destroy(pool.Node);
        // Gone at once for finding and naming, though destroyed only at the end of the frame.
        Assert.Null(SpawnPool.Find(_t.Engine, "UIPool"));
        var next = SpawnPool.Create(root, "UIPool");
        _t.Step();
        Assert.Same(next, SpawnPool.Find(_t.Engine, "UIPool"));
        // This copy hangs under the shelf, not under the pool's node, so it dies because the pool
        // tracks it and not as a child.
        Assert.True(out1.IsDestroyed);
        Assert.Equal(LogLevel.Error, _t.Logged.First(e => e.Message.Contains("Stranger")).Level);
    }
}
