/*
 * Checks that file contents reach the right data block whole, and that work abandoned by an unload
 * cannot touch whoever gets the id next. Tests write files or bundles into the DataWorld folder,
 * start loads from Lua, and step frames until the progress entry disappears, which means success;
 * a failure stays readable as false plus a message. The reuse tests depend on the pool handing
 * back the last freed id at once. They therefore keep stepping frames after the new load ends, so
 * that a late completion of the old one has time to do harm.
 */
using Brisa.Host.Data;

namespace Brisa.Host.Tests.Data;

/// <summary>Reading files into blocks on worker threads, and what an unload does to a load still running.</summary>
[Collection(DataCollection.Name)]
public sealed class DataFileTests : IDisposable
{
    readonly DataWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The `i * 7` part repeats every 256 bytes, so the slowly growing `i / 251` is added to tell
    /// distant stretches apart: byte 0 is 0, but byte 65536 is 5 (65536 / 251 = 261, which wraps to
    /// 5). A chunk that is repeated, lost or out of order then changes the result.
    /// </summary>
    static byte[] Pattern(int length) => [.. Enumerable.Range(0, length).Select(i => (byte)(i * 7 + i / 251))];

    /// <summary>
    /// The lengths cover an empty range, both sides of the 65536-byte boundary, and a size that is
    /// no multiple of it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(65536)]
    [InlineData(65537)]
    [InlineData(200_003)]
    public void A_file_is_read_whole_in_chunks(int length)
    {
        // Five extra leading bytes make the read start at offset 5, so an ignored offset shows up.
        // With length 0 the expected value is an empty array, so the finished load must leave an
        // empty block and not a null slot.
        var bytes = Pattern(length + 5);
        var path = world.File("in.bin", bytes);
        world.Run("id = dm.load_data_async_from_file(" + DataWorld.Quote(path) + ", 5, " + length + ")");
        world.RunUntil("count(dm.get_data_async_progress(id)) == 0");
        // Lua integers arrive boxed as long, so the value has to be unboxed as long before it is
        // narrowed to int.
        Assert.Equal(bytes[5..], DataWorld.GetBlock((int)(long)world.Run("return id")[0]!));
    }

    [Fact]
    public void A_packaged_file_is_fetched_into_a_block_and_a_missing_one_leaves_its_error()
    {
        var bytes = Pattern(200_003);
        // The name contains a space, so the fetch must cope with a path that is not plain letters.
        world.File("packaged/tables/big table.bin", bytes);
        world.Run("id = dm.load_data_async_from_packaged_assets('tables/big table.bin')");
        var running = new List<long>();
        world.RunUntil(() =>
        {
            // A running entry gives three values: true, the progress and the total, which is 1024
            // for a packaged fetch whatever the file's size. No values means that the fetch is
            // done; false in first place fails the test at once.
            var values = world.Run("return dm.get_data_async_progress(id)");
            if (values.Length == 0) return true;
            Assert.True(values[0] is true && values[2] is 1024L, string.Join(", ", values));
            running.Add((long)values[1]!);
            return false;
        });
        // A fetch may finish before the call returns, so no running entry need be seen; those seen only rise.
        Assert.All(running, p => Assert.InRange(p, 0, 1024));
        Assert.Equal(running.Order(), running);
        Assert.Equal(bytes, DataWorld.GetBlock((int)(long)world.Run("return id")[0]!));

        world.Run("missing = dm.load_data_async_from_packaged_assets('tables/none.bin')");
        // A failed fetch does not clear its entry, so waiting for a count of 0 would time out
        // here. The wait compares the first result with false, and the message is then read as the
        // second.
        world.RunUntil("dm.get_data_async_progress(missing) == false");
        Assert.IsType<string>(world.Run("return select(2, dm.get_data_async_progress(missing))")[0]);
        Assert.Null(DataWorld.GetBlock((int)(long)world.Run("return missing")[0]!));
    }

    [Fact]
    public void A_file_shorter_than_the_range_or_missing_gives_nothing_and_logs()
    {
        // Of 100 bytes, 0 + 101 and 60 + 41 both end one byte too far, while 60 + 40 ends exactly
        // at the end and is accepted. The pool size of 2 checked last is the unused slot 0 plus
        // the one id handed out.
        var path = world.File("short.bin", Pattern(100));
        world.Checks(
            "check('short', count(dm.load_data_async_from_file(" + DataWorld.Quote(path) + ", 0, 101)), 0)\n" +
            "check('past the end', count(dm.load_data_async_from_file(" + DataWorld.Quote(path) + ", 60, 41)), 0)\n" +
            "check('missing', count(dm.load_data_async_from_file(" + DataWorld.Quote(path + ".none") + ", 0, 1)), 0)\n" +
            "check('a folder', count(dm.load_data_async_from_file(" + DataWorld.Quote(world.Root) + ", 0, 1)), 0)\n" +
            "check('exact fit', count(dm.load_data_async_from_file(" + DataWorld.Quote(path) + ", 60, 40)), 1)");
        // One error is expected for each refused call: the two ranges, the missing file and the
        // folder.
        Assert.Equal(4, world.Errors("[loadDataAsyncFromFile] "));
        Assert.Contains(world.Logs.Entries, e => e.Message.Contains("holds 100 bytes; 101 bytes from offset 0 were asked for", StringComparison.Ordinal));
        // The refused calls took no ids: the exact fit got the first one.
        Assert.Equal(2, LuaDataManager.DataPoolSize());
    }

    [Fact]
    public void An_unloaded_read_never_lands_in_the_id_that_reuses_it()
    {
        // The old read is 3 MiB so that it is likely to be still under way when it is unloaded,
        // while its successor needs only 9 bytes. A total of 9 in the progress entry proves that
        // it belongs to the new load.
        var big = world.File("big.bin", Pattern(3 << 20));
        var small = world.File("small.bin", "new owner"u8.ToArray());
        world.Checks(
            "old = dm.load_data_async_from_file(" + DataWorld.Quote(big) + ", 0, " + (3 << 20) + ")\n" +
            "dm.unload_data(old)\n" +
            "new = dm.load_data_async_from_file(" + DataWorld.Quote(small) + ", 0, 9)\n" +
            "check('reused', new, old)\n" +
            "local ok, progress, total = dm.get_data_async_progress(new)\n" +
            "check('new entry', total, 9)");
        world.RunUntil("count(dm.get_data_async_progress(new)) == 0");
        // Let the cancelled read's completion arrive too; it must change nothing.
        for (int i = 0; i < 20; i++) { world.Engine.Step(0); Thread.Sleep(5); }
        // Both loads used id 1, so stale bytes would show here.
        Assert.Equal("new owner"u8.ToArray(), DataWorld.GetBlock(1));
    }

    [Fact]
    public void Unloading_async_bundle_text_and_template_loads_leaves_the_new_owner_intact()
    {
        DataBundles.Build(world);
        // The blocks stay loaded through all three scenarios, each of which opens bundles from
        // them. Their ids are globals because later chunks and waits read them; a Lua `local` ends
        // with its chunk.
        foreach (var (global, bundle) in new[] { ("textBlock", "text.ab"), ("text2Block", "text2.ab"), ("templateBlock", "templates.ab"), ("plainBlock", "plain.ab") })
        {
            world.Run(global + " = " + DataBundles.ReadBundle(world, bundle));
            world.RunUntil("count(dm.get_data_async_progress(" + global + ")) == 0");
        }
        // One scenario at a time: two bundles of one name cannot be open together.
        world.Checks("""
            -- a bundle made asynchronously, unloaded at once, its id reused by another bundle
            local old = dm.load_assetbundle_async(textBlock)
            dm.unload_assetbundle(old, true)
            bundle = dm.load_assetbundle_async(text2Block)
            check('bundle id reused', bundle, old)
            """);
        // `textBlock` is the source of the abandoned creation, so its entry is awaited too;
        // otherwise the next scenario could open the same bundle while the old creation still
        // holds its name.
        world.RunUntil("count(dm.get_assetbundle_async_progress(bundle)) == 0 and count(dm.get_data_async_progress(textBlock)) == 0");
        // Twenty frames, 5 ms apart, give leftover completions at least 100 ms to arrive before
        // the next scenario.
        for (int i = 0; i < 20; i++) { world.Engine.Step(0); Thread.Sleep(5); }
        // The text2 bundle is closed first because the text load below opens the same bundle again
        // from `text2Block`.
        world.Checks("""
            dm.unload_assetbundle(bundle, true)
            -- a text out of a bundle, its destination unloaded and reused
            local oldText = dm.load_data_async_from_assetbundle(textBlock)
            dm.unload_data(oldText)
            text = dm.load_data_async_from_assetbundle(text2Block)
            check('data id reused', text, oldText)
            """);
        world.RunUntil("count(dm.get_data_async_progress(text)) == 0 and count(dm.get_data_async_progress(textBlock)) == 0");
        for (int i = 0; i < 20; i++) { world.Engine.Step(0); Thread.Sleep(5); }
        world.Checks("""
            -- a template, unloaded and reused
            templates = dm.load_assetbundle(templateBlock)
            plain = dm.load_assetbundle(plainBlock)
            local oldTemplate = dm.load_blueprint_async(templates)
            dm.unload_blueprint(oldTemplate)
            template = dm.load_blueprint_async(plain)
            check('template id reused', template, oldTemplate)
            """);
        // Template loads report on the bundle they come from, so both bundles are awaited: `plain`
        // for the new load and `templates` for the abandoned one.
        world.RunUntil("count(dm.get_assetbundle_async_progress(plain)) == 0 and count(dm.get_assetbundle_async_progress(templates)) == 0");
        for (int i = 0; i < 20; i++) { world.Engine.Step(0); Thread.Sleep(5); }
        // The text is checked only now, after the template scenario, so later work had its chance
        // to overwrite it as well.
        Assert.Equal("other text"u8.ToArray(), DataWorld.GetBlock((int)(long)world.Run("return text")[0]!));
        // Template id 1 was handed out twice; a root named "Card" would mean that the unloaded
        // template landed in it.
        Assert.Equal("Plain", LuaDataManager.GetBlueprint(1)!.RootName);
        // The abandoned bundle creation was unloaded when it finished, so the name "text" is free again.
        Assert.Equal(["plain.ab", "templates.ab"], Brisa.Engine.Assets.AssetBundle.GetAllLoadedAssetBundles().Select(b => b.Name).Order());
    }
}
