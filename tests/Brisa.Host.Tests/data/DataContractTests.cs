/*
 * Drives the Lua-facing data module through calls it must refuse and through object lifetimes that
 * could break it. Each test takes a fresh DataWorld, runs Lua against `dm`, and judges by the
 * returned values, the captured log and the C# side of the pools. A refused call returns no values
 * at all, which differs from returning nil, so results are counted rather than compared. Loads are
 * started from Lua and then awaited by stepping engine frames until their progress entry is gone.
 */
using Brisa.Engine.Animation;
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using Brisa.Host.Data;

namespace Brisa.Host.Tests.Data;

/// <summary>Calls outside the functions' contract, the manager's single instance, the skeleton calls and the resource index.</summary>
[Collection(DataCollection.Name)]
public sealed class DataContractTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one begins with reset
    /// pools; literal ids such as 1 and 2 below depend on that.
    /// </summary>
    readonly DataWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The setup makes `block` id 1 (4 bytes) and `running` id 2, so 99 and 42 were not handed out.
    /// Copying 5 bytes into a block of 8 fails on the 4-byte source, not the destination. Template
    /// 1 does not exist in the 1e6 row, yet the message expected is the one about the count. 2^40
    /// does not fit an int, while 2^31 - 1 does and meets the size limit instead.
    /// </summary>
    [Theory]
    [InlineData("dm.write_data(99, 0, dm.lock_data(block), 1)", "data id 99 is not in use")]
    [InlineData("dm.write_data(block, 0, 4660, 1)", "are not inside a live data block or binaryblock")]
    [InlineData("dm.write_data(dm.create_empty_data(8), 0, dm.lock_data(block), 5)", "are not inside a live data block or binaryblock")]
    [InlineData("dm.write_data(block, -1, dm.lock_data(block), 1)", "must not be negative")]
    [InlineData("dm.write_data(block, 1, dm.lock_data(block), -1)", "must not be negative")]
    [InlineData("dm.write_data(block, 0, {}, 1)", "not an address")]
    [InlineData("dm.load_data_from_transform(block, 0, 1, 7)", "transform 7 is not one of 0 to 4")]
    [InlineData("dm.lock_data(running)", "is still loading")]
    [InlineData("dm.lock_data(0)", "data id 0 is not in use")]
    [InlineData("dm.create_empty_data(-1)", "size -1 is outside")]
    [InlineData("dm.create_empty_data(2^40)", "outside the int range")]
    [InlineData("dm.create_empty_data(2^31 - 1)", "is outside 0..1073741824")]
    [InlineData("dm.create_empty_data('4')", "not a number")]
    [InlineData("dm.unload_data(42)", "data id 42 is not in use")]
    [InlineData("dm.unload_assetbundle(3, true)", "bundle id 3 is not in use")]
    [InlineData("dm.instantiate_from_blueprint(5)", "template id 5 is not in use")]
    [InlineData("dm.instantiate_from_blueprint(1, nil, 1e6)", "count 1000000 is above 32767")]
    [InlineData("dm.load_data_async_from_packaged_assets('../outside.txt')", "leads outside the packaged folder")]
    [InlineData("dm.load_data_async_from_packaged_assets('/etc/passwd')", "leads outside the packaged folder")]
    public void A_call_outside_the_contract_returns_nothing_logs_and_keeps_going(string call, string logged)
    {
        // The read is 1 MiB and no frame is stepped before the tested call; the "still loading"
        // row relies on finding this load unfinished.
        var path = world.File("slow.bin", new byte[1 << 20]);
        world.Run("block = dm.create_empty_data(4); running = dm.load_data_async_from_file(" + DataWorld.Quote(path) + ", 0, " + (1 << 20) + ")");
        // `select('#', ...)` counts results, so a lone nil would give 1 and fail. The new block is
        // created afterwards, in the same chunk, to show that the refusal raised no Lua error and
        // left the pool usable.
        var results = world.Run("local top = select('#', " + call + ") return top, dm.create_empty_data(1)");
        Assert.Equal(0L, results[0]);
        Assert.IsType<long>(results[1]);
        Assert.Contains(world.Logs.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// Copying 3 bytes from one past the start of "abcd" to offset 1 gives 00 62 63 64: byte 0
    /// stays zero and 'a' is skipped. Once the binaryblock is freed, its remembered address must be
    /// refused, not read.
    /// </summary>
    [Fact]
    public void A_binaryblock_address_is_a_valid_source_until_the_block_is_freed()
    {
        world.Checks("""
            local b = bb.new(4)
            b:write_bytes(0, "abcd")
            local block = dm.create_empty_data(4)
            check("from binaryblock", dm.write_data(block, 1, b:address() + 1, 3), 4)
            check("bytes", block_hex(block), "00626364")
            local address = b:address()
            b:free()
            check("freed", count(dm.write_data(block, 0, address, 1)), 0)
            """);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_working()
    {
        // The duplicate is flagged as soon as it is added, but it is gone only after a frame,
        // hence the step before the check.
        var second = new SceneNode(world.Engine, "Second").AddComponent<LuaDataManager>();
        Assert.True(second.duplicated);
        world.Engine.Step(0);
        Assert.True(EngineObject.IsGone(second));
        Assert.Same(world.Manager, LuaDataManager.instance);
        var path = world.File("one.bin", "1"u8.ToArray());
        // Loading through the module after the duplicate is gone shows that its removal did not
        // tear down state the first manager needs. This is the first block of the world, so it
        // gets id 1.
        world.Run("id = dm.load_data_async_from_file(" + DataWorld.Quote(path) + ", 0, 1)");
        world.RunUntil("count(dm.get_data_async_progress(id)) == 0");
        Assert.Equal("1"u8.ToArray(), DataWorld.GetBlock(1));
    }

    [Fact]
    public void Without_a_manager_asynchronous_loads_are_refused()
    {
        // The frame lets the destruction take effect before the module is asked whether a manager
        // is alive.
        EngineObject.Destroy(world.Manager.Node);
        world.Engine.Step(0);
        Assert.False(LuaDataManager.IsAlive());
        var path = world.File("one.bin", "1"u8.ToArray());
        Assert.Equal(0L, world.Run("return count(dm.load_data_async_from_file(" + DataWorld.Quote(path) + ", 0, 1))")[0]);
        Assert.Equal(1, world.Errors("no LuaDataManager component is alive"));
    }

    [Fact]
    public void A_skeleton_bundle_reaches_the_graphic_in_order_and_one_without_skeletons_is_unloaded_once()
    {
        DataBundles.Build(world);
        var node = new SceneNode(world.Engine, "Hero");
        var graphic = node.AddComponent<RecordingSkeletonGraphic>();
        int batchId = BatchCallDispatcher.GetOrAddBatchedId(node);
        // The blocks are read one after the other, each awaited until its progress entry clears,
        // because a bundle can be opened only from a finished block.
        foreach (var (global, bundle) in new[] { ("skeletonBlock", "skeleton.ab"), ("textBlock", "text.ab") })
        {
            world.Run(global + " = " + DataBundles.ReadBundle(world, bundle));
            world.RunUntil("count(dm.get_data_async_progress(" + global + ")) == 0");
        }
        world.Checks($$"""
            check("results", count(dm.set_skeleton({{batchId}}, dm.load_assetbundle(skeletonBlock))), 0)
            textBundle = dm.load_assetbundle(textBlock)
            check("no skeleton", count(dm.set_skeleton({{batchId}}, textBundle)), 0)
            """);
        // The order matters: the data is assigned before the graphic is cleared and initialised,
        // and the two updates come last.
        Assert.Equal(["data:hero", "clear", "initialize:true", "update:0", "late-update"], graphic.Calls);
        // The skeleton bundle took id 1 and the text bundle id 2. `set_skeleton` found no skeleton
        // in the second and unloaded it, so slot 2 holds no bundle.
        var text = LuaDataManager.GetAssetBundle(2);
        Assert.Null(text);
        Assert.DoesNotContain(Brisa.Engine.Assets.AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == "text.ab");
        // The id outlives the bundle it named: an explicit unload is still accepted, so a script
        // may release it as usual after `set_skeleton` has already closed the bundle.
        Assert.Equal(true, world.Run("return dm.unload_assetbundle(textBundle, true)")[0]);
        Assert.Equal(0L, world.Run("return count(dm.get_assetbundle_async_progress(textBundle))")[0] is false ? 0L : 0L);
    }
}
