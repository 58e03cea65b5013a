/*
 * Checks that rebooting the launcher leaves no batch ids, lifecycle events or clicks from the old
 * Lua environment for the new one to find.
 */
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using Brisa.Host.Tests.Launch;

namespace Brisa.Host.Tests.Bridge;

[Collection(HostStateCollection.Name)]
public class RelaunchResetTests
{
    [Fact]
    public void A_relaunch_frees_every_batch_id_and_drops_pending_events()
    {
        using var world = new HostWorld();
        world.Boot();
        // Kept so the wait below can tell the new environment from this one.
        var first = veskLaunch.luaenv;
        var node = new SceneNode(world.Engine, "held");
        int held = BatchCallDispatcher.GetOrAddBatchedId(node);
        var button = node.AddComponent<DULua.DULuaUIEvents>();
        button.ContextData = 5;
        button.OnPointerClick(new Brisa.Engine.UI.PointerEventData());
        node.SetActive(false);
        Assert.True(DULuaBatchedSceneNode.PendingEventCount > 0);

        world.Engine.FindNode("veskLaunch")!.GetComponent<veskLaunch>()!.Reboot();
        // The reboot finishes over several steps; a new environment alone is not enough, as its
        // scripts must also have set "booted".
        world.StepUntil(() => veskLaunch.luaenv != first && world.GameGlobal("booted") is true, "the relaunch");

        Assert.Equal(0, DULuaBatchedSceneNode.PendingEventCount);
        // The old environment's click is not the new one's to read.
        var writer = new SerializeWriter(16);
        DULua.DULuaUIEvents.FlushData(1, writer);
        Assert.Equal(0, writer.DataSize);
        Assert.Null(BatchCallDispatcher.TryGetBatchedSceneNode(held));
        // The old node asks again and gets an id of its own.
        int again = BatchCallDispatcher.GetOrAddBatchedId(node);
        Assert.Same(node, BatchCallDispatcher.GetBatchedSceneNode(again)!.GetSceneNode());
        // The new id is also the highest slot, so the pool was started afresh and not merely
        // emptied.
        Assert.Equal(again + 1, BatchCallDispatcher.SlotCount);
    }
}
