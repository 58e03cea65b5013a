/*
 * Exercises the data module the way scripts use it: blocks, bundles, templates, transforms,
 * progress and scenes, all called from Lua chunks. The constructor builds the bundles, ReadBundle
 * brings one into a block, and the tests open that block as a bundle and take texts, templates or
 * scenes out of it. Values needed by a later chunk or wait are Lua globals, since locals end with
 * their chunk. Progress has three outcomes throughout: three values while running, none when
 * finished, and false with a message after a failure.
 */
using Brisa.Engine.SceneManagement;
using Brisa.Host.Data;

namespace Brisa.Host.Tests.Data;

/// <summary>The module's rules as the scripts see them, driven from Lua against real bundles.</summary>
[Collection(DataCollection.Name)]
public sealed class DataModuleTests : IDisposable
{
    readonly DataWorld world = new();

    /// <summary>
    /// The field initialiser has already created the world when this body runs. It runs again for
    /// each test, so the bundles are rebuilt in that test's own temporary folder.
    /// </summary>
    public DataModuleTests() => DataBundles.Build(world);

    public void Dispose() => world.Dispose();

    /// <summary>Reads a bundle file into a block through the module and waits for it; the block's id is the Lua global <paramref name="global"/>.</summary>
    void ReadBundle(string global, string bundle)
    {
        world.Run(global + " = " + DataBundles.ReadBundle(world, bundle));
        // If the read fails, its entry keeps two values, so the count never reaches 0 and the wait
        // ends in a timeout instead of passing on a block without data.
        world.RunUntil("count(dm.get_data_async_progress(" + global + ")) == 0");
    }

    [Fact]
    public void Edge_cases_hold_as_the_scripts_rely_on_them()
    {
        // These reads come first, so the new blocks made below take later ids, while bundle and
        // template ids still start at 1: each kind has its own numbering.
        ReadBundle("textBlock", "text.ab");
        ReadBundle("templateBlock", "templates.ab");
        world.Checks("""
            -- writes: 2 + 2 fits a block of 4, 3 + 2 does not and copies nothing
            local block = dm.create_empty_data(4)
            local src = block_of("\1\2")
            local p = dm.lock_data(src)
            check("write 2+2", dm.write_data(block, 2, p, 2), 4)
            check("write 3+2", count(dm.write_data(block, 3, p, 2)), 0)
            check("bytes after writes", block_hex(block), "00000102")

            -- ids: the last freed id comes back first
            local ids = {}
            for i = 1, 6 do ids[i] = dm.create_empty_data(1) end
            dm.unload_data(ids[5])
            check("reused id", dm.create_empty_data(1), ids[5])
            check("first bundle id", dm.load_assetbundle(templateBlock), 1)
            check("first template id", dm.load_blueprint(1), 1)

            -- progress: a finished load gives nothing; an id never handed out is not finished
            check("finished", count(dm.get_data_async_progress(textBlock)), 0)
            local ok, err = dm.get_data_async_progress(9999)
            check("unknown id", ok, false)
            check("unknown id text", err, "data id 9999 is not in use")
            failed = dm.load_data_async_from_assetbundle(block_of("not a bundle"))
            """);
        // Two values mean false plus a message. A running entry has three and a finished one has
        // none, so only a failure ends this wait.
        world.RunUntil("count(dm.get_data_async_progress(failed)) == 2");
        // Bytes 0F A0 become the text "0FA0", whose characters are 30 46 41 30. In the other
        // direction lower-case digits are accepted, and "ABC" yields AB because C has no partner.
        // The bundle text is taken twice from one block; two bundles of one name cannot be open
        // together, so the first call must have closed its bundle.
        world.Checks("""
            local ok, err = dm.get_data_async_progress(failed)
            check("failed", ok, false)
            check("failed text", err, "Failed to load assetbundle.")

            -- hex both ways; an odd last character is ignored
            check("to hex", block_hex(dm.load_data_from_transform(block_of("\15\160"), nil, nil, 3)), "30464130")
            check("from hex", block_hex(dm.load_data_from_transform(block_of("0fa0"), nil, nil, 4)), "0FA0")
            check("odd hex", block_hex(dm.load_data_from_transform(block_of("ABC"), nil, nil, 4)), "AB")
            check("transform 0", count(dm.load_data_from_transform(block_of("ABC"), nil, nil, 0)), 0)

            -- copies of a template: none for a count of 0; three into a table, the first returned with the attached string
            check("count 0", count(dm.instantiate_from_blueprint(1, "x", 0)), 0)
            local t = {}
            local first, attached = dm.instantiate_from_blueprint(1, "x", 3, t)
            check("first id", first, t[1])
            check("three ids", #t, 3)
            check("distinct", t[1] ~= t[2] and t[2] ~= t[3], true)
            check("attached", attached, "card data")
            check("plain text", count(dm.load_data_from_assetbundle(textBlock)), 1)
            check("text", block_hex(dm.load_data_from_assetbundle(textBlock)), "68656C6C6F2074657874")
            """);
        // The second argument names the copies. Exactly three also shows that the earlier call
        // with a count of 0 made no node, as it used the same name.
        var copies = world.Engine.FindComponents<Brisa.Host.Bridge.DULuaBatchedSceneNode>();
        Assert.Equal(3, copies.Count(c => c.Node.Name == "x"));
    }

    [Fact]
    public void Progress_of_a_text_load_from_a_bundle_is_readable_through_both_ids()
    {
        ReadBundle("textBlock", "text.ab");
        // The load is registered under the source block as well as under the new destination, so a
        // script can poll either id. Both are read before any frame is stepped, while the load is
        // still expected to be running.
        world.Run("dest = dm.load_data_async_from_assetbundle(textBlock)");
        var source = world.Run("return dm.get_data_async_progress(textBlock)");
        var destination = world.Run("return dm.get_data_async_progress(dest)");
        Assert.Equal(true, source[0]);
        Assert.Equal(1024L, source[2]);
        Assert.Equal(source.Length, destination.Length);
        world.RunUntil("count(dm.get_data_async_progress(dest)) == 0");
        // A result that is not a long becomes -1 and fails the comparison, so an unexpected type
        // cannot pass as zero.
        Assert.Equal(0, world.Run("return count(dm.get_data_async_progress(textBlock))")[0] is long n ? n : -1);
        Assert.Equal("hello text", System.Text.Encoding.UTF8.GetString(DataWorld.GetBlock((int)(long)world.Run("return dest")[0]!)!));
    }

    /// <summary>
    /// The progress values Lua reads, as (ok, progress) pairs, right after <paramref name="start"/> and after each
    /// following frame until the entry is gone. A frame lasts a few milliseconds so that held work finishes in time.
    /// </summary>
    List<string> ProgressByFrame(string start, string query)
    {
        // The first reading is taken before any frame, so the list begins with the state right
        // after the call; each later one follows a 5 ms pause and a single frame.
        world.Run(start);
        var seen = new List<string>();
        for (int frame = 0; frame < 40; frame++)
        {
            var values = world.Run("return " + query);
            // An empty result means that the entry cleared, so the final full value is not seen: a
            // run ends at 768, not 1024.
            if (values.Length == 0) return seen;
            // A failed load reports false, and stopping here shows its message instead of waiting
            // out the frames.
            Assert.True(values[0] is true, query + ": " + string.Join(", ", values));
            Assert.Equal(1024L, values[2]);
            // Numbers are compared as invariant text, so 256 held as an integer or as a
            // floating-point value gives the same string.
            seen.Add(Convert.ToString(values[1], System.Globalization.CultureInfo.InvariantCulture)!);
            Thread.Sleep(5);
            world.Engine.Step(0);
        }
        // Forty readings are far more than the eight of the longest expected list, so getting here
        // means a load that is stuck.
        throw new Xunit.Sdk.XunitException("the entry never cleared: " + string.Join(" ", seen));
    }

    /// <summary>
    /// With 4 frames of latency a request reads 0, 1/4, 1/2 and 3/4 before it is done, which gives
    /// 0, 256, 512 and 768 of 1024. The text load needs two requests in turn: opening gives 0, 32,
    /// 64, 96, then loading adds 128 to 0, 224, 448, 672, giving 128, 352, 576, 800.
    /// </summary>
    [Fact]
    public void Progress_at_held_engine_requests_follows_the_frames_at_start_middle_and_end()
    {
        // Both blocks are read before the latency is set, so the frames counted below belong to
        // the bundle and asset requests alone.
        ReadBundle("textBlock", "text.ab");
        ReadBundle("templateBlock", "templates.ab");
        // Every bundle and asset request now stays not done for 4 frames, its progress a quarter further each frame.
        world.Engine.Tasks.AssetOperationLatencyFrames = 4;

        // A bundle from a block, and a template from a bundle: progress × 1024 of 1024.
        Assert.Equal(["0", "256", "512", "768"], ProgressByFrame("bundle = dm.load_assetbundle_async(templateBlock)", "dm.get_assetbundle_async_progress(bundle)"));
        // The template load is polled through the bundle it comes from, not through the id it
        // returns. This works only once the bundle's own opening, awaited in the statement before,
        // has cleared.
        Assert.Equal(["0", "256", "512", "768"], ProgressByFrame("blueprint = dm.load_blueprint_async(bundle)", "dm.get_assetbundle_async_progress(bundle)"));
        Assert.Equal("card data", world.Run("local _, attached = dm.instantiate_from_blueprint(blueprint); return attached")[0]);

        // A text out of a bundle: × 128 while the bundle opens, then × 896 + 128 while its text assets load;
        // the source block's entry shows the same.
        Assert.Equal(["0", "32", "64", "96", "128", "352", "576", "800"],
            ProgressByFrame("dest = dm.load_data_async_from_assetbundle(textBlock)", "dm.get_data_async_progress(dest)"));
        Assert.Equal(0L, world.Run("return count(dm.get_data_async_progress(textBlock))")[0]);
        Assert.Equal("hello text", System.Text.Encoding.UTF8.GetString(DataWorld.GetBlock((int)(long)world.Run("return dest")[0]!)!));
        // The empty text matches every message, so this demands that no error at all was logged.
        Assert.Equal(0, world.Errors(""));
    }

    [Fact]
    public void Scenes_are_named_after_their_first_path_and_bundle_id_zero_is_the_empty_scene()
    {
        // The name is the last path segment without its extension; a path with neither folder nor
        // extension stays as it is.
        Assert.Equal("Lobby", LuaDataManager.SceneNameOfPath("levels/town/Lobby.map"));
        Assert.Equal("Lobby", LuaDataManager.SceneNameOfPath("Lobby"));
        ReadBundle("sceneBlock", "scene.ab");
        // Two nodes separate the cases: one is marked to outlive a scene change, and the other is
        // an ordinary root that a single-mode load must remove.
        var persistent = new Brisa.Engine.Scene.SceneNode(world.Engine, "LongLived");
        world.Engine.DontDestroyOnLoad(persistent);
        var doomed = new Brisa.Engine.Scene.SceneNode(world.Engine, "SceneNode");
        world.Checks("""
            sceneBundle = dm.load_assetbundle(sceneBlock)
            check("single load", dm.load_scene(sceneBundle, false), true)
            """);
        // The load call already returned true, but the new root and the removal of the old one are
        // checked only after a frame.
        world.Engine.Step(0);
        Assert.NotNull(world.Engine.FindNode("LobbyRoot"));
        Assert.True(Brisa.Engine.Scene.EngineObject.IsGone(doomed));
        // The manager and the other persistent roots survive a single-mode load.
        Assert.False(Brisa.Engine.Scene.EngineObject.IsGone(persistent));
        Assert.False(Brisa.Engine.Scene.EngineObject.IsGone(world.Manager));
        // Bundle id 0 names no bundle, yet here it is valid and loads a scene called "Empty". Both
        // loads are additive, so what is already there stays.
        world.Checks("""
            check("empty additive", dm.load_scene(0, true), true)
            check("async", dm.load_scene_async(sceneBundle, true), true)
            """);
        Assert.True(world.Engine.Scenes().IsLoaded("Empty"));
        world.RunUntil("count(dm.get_assetbundle_async_progress(sceneBundle)) == 0");
        ReadBundle("textBlock", "text.ab");
        // A bundle without scenes fails differently in the two forms. The direct call returns
        // nothing, while the asynchronous one returns true and reports the failure through the
        // bundle's progress entry. The message carries the id as eight hex digits, so 2 reads
        // 00000002.
        world.Checks("""
            local textBundle = dm.load_assetbundle(textBlock)
            check("no scene", count(dm.load_scene(textBundle, true)), 0)
            check("async without a scene", dm.load_scene_async(textBundle, true), true)
            local ok, err = dm.get_assetbundle_async_progress(textBundle)
            check("async without a scene text", err, string.format("cannot find the scene %08x", textBundle))
            """);
    }
}
