/*
 * Checks how a colour-skin table is loaded from an asset bundle and how a node's colour component
 * applies it. A test builds a bundle with Open, lets a ReadingColorTable component load it into
 * the static colorskins, then creates nodes and steps the world by frames. The order matters: the
 * component looks up its colour on its first frame, so the table must be there before that frame.
 * Malformed and missing tables are checked through the log and through an earlier table that has
 * to survive.
 */
using Brisa.Engine.Assets;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Assets;
using Brisa.Host.Launch;
using Brisa.Host.Tests.Assets;
using JsonAutomaticColor;

namespace Brisa.Host.Tests.Util;

/// <summary>The colour-skin table loaded from a real bundle and applied to UI nodes on their first frame.</summary>
[Collection(AssetCollection.Name)]
public sealed class ColorSkinTests : IDisposable
{
    private const string Bundle = """{ "name": "colorconfigtable.ab", "sources": [ { "from": "tables", "type": "TextAsset" } ] }""";

    // Skin 0: two "title" colours, a name used twice, a colour name and a value that is no colour; skin 1: one "title".
    private const string Table = """
        { "ColorStyleSkin": [
            { "_nodetypes": [
                { "_name": { "Id_name": "title" }, "_colorlist": [ { "Color_value": "#FF0000" }, { "Color_value": "#00FF0080" } ] },
                { "_name": { "Id_name": "dup" }, "_colorlist": [ { "Color_value": "#111111" } ] },
                { "_name": { "Id_name": "named" }, "_colorlist": [ { "Color_value": "teal" } ] },
                { "_name": { "Id_name": "dup" }, "_colorlist": [ { "Color_value": "#222222" } ] },
                { "_name": { "Id_name": "broken" }, "_colorlist": [ { "Color_value": "#12345" } ] } ] },
            { "_nodetypes": [
                { "_name": { "Id_name": "title" }, "_colorlist": [ { "Color_value": "#FFFF00FF" } ] } ] } ] }
        """;

    /// <summary>
    /// No entry in Table holds this colour, so a graphic that still shows it was not recoloured.
    /// </summary>
    private static readonly Color Authored = new Color32(10, 20, 30, 255);
    /// <summary>
    /// Marks "expect the authored colour" in the lookup rows; Rgba translates it, so a row can't
    /// ask for fully transparent black.
    /// </summary>
    private const uint Unchanged = 0;

    /// <summary>
    /// Null until a test calls Open or LoadTable, which is why Dispose checks for null and
    /// LoadTable assigns with ??=.
    /// </summary>
    private AssetWorld _world = null!;

    /// <summary>
    /// Runs before each test case, as Dispose does after it: colorskins is static, and a table left
    /// over from another test would end LoadTable's wait at once.
    /// </summary>
    public ColorSkinTests() => HostState.Reset();

    public void Dispose()
    {
        _world?.Dispose();
        HostState.Reset();
    }

    /// <summary>Builds the bundle of <paramref name="table"/> (or, given null, a bundle without it) and starts the manager.</summary>
    private void Open(string? table = Table)
    {
        // The null case still builds a valid bundle under another name, so the manager starts
        // normally and just the colour table is absent.
        _world = table is null
            ? new AssetWorld().File("other/x.txt", "x").Build("""{ "name": "other.ab", "sources": [ { "from": "other" } ] }""")
            : new AssetWorld().File("tables/colorconfigtable.json", table).Build(Bundle);
        Assert.Equal("", _world.Initialize());
    }

    /// <summary>
    /// Opens the default bundle unless the test has already opened one, then runs frames until the
    /// new component has published its table. It relies on colorskins being null on entry, since
    /// the wait ends on any non-null value.
    /// </summary>
    private ColorMatching LoadTable()
    {
        _world ??= OpenDefault();
        new SceneNode(_world.Engine, "launcher").AddComponent<ReadingColorTable>();
        _world.RunUntil(() => ReadingColorTable.colorskins is not null);
        return ReadingColorTable.colorskins!;
    }

    /// <summary>A UI node with the given graphics in their authored colour and a colour component configured before it starts.</summary>
    private AssetWorld OpenDefault()
    {
        // Open assigns the field itself; returning it as well lets LoadTable call this on the
        // right of ??=.
        Open();
        return _world;
    }

    /// <summary>
    /// Sets everything before the first frame, because that is when the component reads its
    /// settings. NodeOrder starts at 9, an index no entry in Table has, so a test can tell "no
    /// entry found" (still 9) from a found index of 0 to 4.
    /// </summary>
    private (Image? Image, Text? Text, JsonMaticColor Colour) Node(bool image, bool text, int style, string name, int status)
    {
        var node = new SceneNode(_world.Engine, "ui", null, true);
        var img = image ? node.AddComponent<Image>() : null;
        var txt = text ? node.AddComponent<Text>() : null;
        if (img is not null) img.Color = Authored;
        if (txt is not null) txt.Color = Authored;
        var colour = node.AddComponent<JsonMaticColor>();
        colour.ColorStyle = style;
        colour.IdName = name;
        colour.ColorStatus = status;
        colour.NodeOrder = 9;
        return (img, txt, colour);
    }

    /// <summary>
    /// Unpacks red, green, blue and alpha from the high byte down: 0x00FF0080 becomes (0, 255, 0,
    /// 128).
    /// </summary>
    private static Color32 Rgba(uint value) => value == Unchanged
        ? Authored
        : new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);

    [Fact]
    public void The_table_loads_once_from_the_bundle_and_releases_the_asset()
    {
        var table = LoadTable();
        Assert.Equal(2, table.ColorStyleSkin.Count);
        // Both "dup" entries must survive loading, in order, because the lookup rows depend on
        // their positions 1 and 3.
        Assert.Equal(["title", "dup", "named", "dup", "broken"], table.ColorStyleSkin[0]._nodetypes.Select(n => n._name.Id_name));
        Assert.Equal("#00FF0080", table.ColorStyleSkin[0]._nodetypes[0]._colorlist[1].Color_value);

        // Further frames must not start another load; the same instance shows that the table was
        // not replaced.
        _world.Frame();
        _world.Frame();
        Assert.Same(table, ReadingColorTable.colorskins);
        // The job may already be gone or may linger without references; either way the component
        // has given up its hold on the asset.
        var job = AssetManager.GetAllAssetLoadJob().Find(j => j.Name == ReadingColorTable.AssetName);
        Assert.True(job is null || job.Referenced == 0, "the table's asset job is still referenced");

        // A second component replaces the table once its own load completes.
        Assert.NotSame(table, LoadTableAgain());
    }

    /// <summary>
    /// LoadTable can't serve here, because its non-null wait is already satisfied by the first
    /// table. This one waits until the reference differs from the earlier one.
    /// </summary>
    private ColorMatching LoadTableAgain()
    {
        var earlier = ReadingColorTable.colorskins;
        new SceneNode(_world.Engine, "second").AddComponent<ReadingColorTable>();
        _world.RunUntil(() => !ReferenceEquals(ReadingColorTable.colorskins, earlier));
        return ReadingColorTable.colorskins!;
    }

    /// <summary>
    /// The rows pin the rules of the lookup. With both graphics present the image is coloured and
    /// the text left alone. Of two entries with one name the last wins: "dup" gives #222222 at
    /// index 3. A skin outside 0 to 1 is set to 0 and the lookup is skipped, so the index stays 9.
    /// A state outside the colour list is set to 0 without colouring, though the entry was found
    /// and the index is 0. An unknown name leaves the state as given.
    /// </summary>
    public static TheoryData<bool, bool, int, string, int, uint, uint, int, int, int> Lookups => new()
    {
        // image, text, skin, name, state → image colour, text colour, skin, state, entry index afterwards
        { true, false, 0, "title", 0, 0xFF0000FF, Unchanged, 0, 0, 0 },
        { false, true, 0, "title", 1, Unchanged, 0x00FF0080, 0, 1, 0 },
        { true, true, 1, "title", 0, 0xFFFF00FF, Unchanged, 1, 0, 0 },
        { false, true, 0, "named", 0, Unchanged, 0x008080FF, 0, 0, 2 },
        { true, false, 0, "dup", 0, 0x222222FF, Unchanged, 0, 0, 3 },
        { true, false, 3, "title", 0, Unchanged, Unchanged, 0, 0, 9 },
        { true, false, -1, "title", 0, Unchanged, Unchanged, 0, 0, 9 },
        { true, false, 0, "title", 2, Unchanged, Unchanged, 0, 0, 0 },
        { false, true, 0, "title", -1, Unchanged, Unchanged, 0, 0, 0 },
        { true, false, 0, "missing", 1, Unchanged, Unchanged, 0, 1, 9 },
        { true, false, 1, "dup", 0, Unchanged, Unchanged, 1, 0, 9 },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void The_colour_is_looked_up_by_skin_name_and_state_on_the_first_frame(
        bool image, bool text, int style, string name, int status,
        uint imageColour, uint textColour, int styleAfter, int statusAfter, int orderAfter)
    {
        LoadTable();
        var (img, txt, colour) = Node(image, text, style, name, status);
        // Creating and configuring the node must not colour it yet; that happens in the frame
        // below.
        Assert.Equal(Authored, img?.Color ?? txt!.Color);

        _world.Frame();

        // Compared as Color32, so that byte values are matched and not floating-point channels.
        if (img is not null) Assert.Equal(Rgba(imageColour), (Color32)img.Color);
        if (txt is not null) Assert.Equal(Rgba(textColour), (Color32)txt.Color);
        Assert.Equal((styleAfter, statusAfter, orderAfter), (colour.ColorStyle, colour.ColorStatus, colour.NodeOrder));
    }

    [Fact]
    public void A_value_that_is_no_colour_is_reported_and_keeps_the_authored_colour()
    {
        LoadTable();
        var (img, _, colour) = Node(true, false, 0, "broken", 0);
        _world.Frame();
        Assert.Equal(Authored, img!.Color);
        // The entry was found at index 4 before its five-digit value failed to parse, so the index
        // is written although the colour is not.
        Assert.Equal(4, colour.NodeOrder);
        Assert.Equal(1, _world.Count(LogLevel.Error, "'#12345' of 'broken' (skin 0, state 0) is not an HTML colour"));
    }

    [Fact]
    public void Without_a_table_by_the_first_frame_the_node_keeps_its_colour_for_good()
    {
        Open();
        var (img, _, colour) = Node(true, false, 3, "title", 0);
        _world.Frame();
        Assert.Equal(Authored, img!.Color);
        // Skin 3 would have been set to 0 by a lookup, as the Lookups rows show; that it is still
        // 3 proves none ran.
        Assert.Equal(3, colour.ColorStyle);

        // A table arriving after the first frame must not trigger a late lookup.
        LoadTable();
        _world.Frame();
        Assert.Equal(Authored, img.Color);

        // An explicit ReadingJson call does look up again, now with a table present: skin 0,
        // "title", state 0 is #FF0000.
        colour.ColorStyle = 0;
        colour.ReadingJson();
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)img.Color);
    }

    /// <summary>
    /// Pairs a table text with a fragment of the error it must cause. Broken syntax and wrong JSON
    /// types give the general message. A text of null is valid JSON yet holds no object, and nulls
    /// further inside are reported with the path to them, such as
    /// ColorStyleSkin[0]._nodetypes[0]._name.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{ \"ColorStyleSkin\": [ ", "is not a valid colour table" },
        { "[]", "is not a valid colour table" },
        { "null", "the text holds no object" },
        { "{ \"ColorStyleSkin\": null }", "ColorStyleSkin is null" },
        { "{ \"ColorStyleSkin\": [ { \"_nodetypes\": [ { \"_name\": null, \"_colorlist\": [] } ] } ] }", "ColorStyleSkin[0]._nodetypes[0]._name is null" },
        { "{ \"ColorStyleSkin\": [ { \"_nodetypes\": [ { \"_name\": { \"Id_name\": \"a\" }, \"_colorlist\": [ { \"Color_value\": null } ] } ] } ] }", "._colorlist[0].Color_value is null" },
        { "{ \"ColorStyleSkin\": [ { \"_nodetypes\": 5 } ] }", "is not a valid colour table" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_table_is_reported_and_the_earlier_table_is_kept(string text, string reported)
    {
        Open(text);
        LoadKeepingTheEarlierTable(LogLevel.Error, "colorconfigtable is not a valid colour table, the earlier table is kept: ");
        // The reason must appear in exactly one error, so a bad table is not reported again on
        // later frames.
        Assert.Equal(1, _world.Count(LogLevel.Error, reported));
    }

    [Fact]
    public void Bundles_without_the_table_leave_the_game_without_skins_in_one_line()
    {
        Open(null);
        // A missing bundle is an accepted setup: it is logged at Info, and no error may mention
        // the table.
        LoadKeepingTheEarlierTable(LogLevel.Info, "no colorconfigtable bundle; the game has no colour skins");
        Assert.Equal(0, _world.Count(LogLevel.Error, "colorconfigtable"));
    }

    private void LoadKeepingTheEarlierTable(LogLevel level, string text)
    {
        // An empty table serves as the marker. The wait is for the log line, since the expected
        // outcome is that colorskins does not change, and the check is by reference, so an equal
        // but new table would fail.
        var earlier = new ColorMatching();
        ReadingColorTable.colorskins = earlier;
        new SceneNode(_world.Engine, "launcher").AddComponent<ReadingColorTable>();
        _world.RunUntil(() => _world.Count(level, text) > 0);
        Assert.Same(earlier, ReadingColorTable.colorskins);
    }
}
