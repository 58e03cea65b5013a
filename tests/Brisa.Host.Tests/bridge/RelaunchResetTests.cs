using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using Brisa.Host.Tests.host;

namespace Brisa.Host.Tests.Bridge;

[Collection(HostStateCollection.Name)]
public class RelaunchResetTests
{
    [Fact]
    public void A_relaunch_frees_every_batch_id_and_drops_pending_events()
    {
        using var world = new HostWorld();
        world.Boot();
        var node = new SceneNode(world.Engine, "held");
        int held = BatchCallDispatcher.GetOrAddBatchedId(node);
        node.SetActive(false);
        Assert.True(DULuaBatchedSceneNode.PendingEventCount > 0);

        world.Engine.FindNode("veskLaunch")!.GetComponent<veskLaunch>()!.ReLaunch();

        Assert.Equal(0, DULuaBatchedSceneNode.PendingEventCount);
        Assert.Null(BatchCallDispatcher.TryGetBatchedSceneNode(held));
        var fresh = new SceneNode(world.Engine, "fresh");
        Assert.Equal(1, BatchCallDispatcher.GetOrAddBatchedId(fresh));
        // The old node asks again and gets an id of its own.
        Assert.Equal(2, BatchCallDispatcher.GetOrAddBatchedId(node));
        world.StepUntil(() => world.GameGlobal("booted") is true, "the relaunch");
    }
}
