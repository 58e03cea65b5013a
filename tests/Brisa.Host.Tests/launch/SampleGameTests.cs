/*
 * Runs the repository's sample game against local development servers and checks what a player
 * would see: login, server pushes, moving dots, languages, the about box and the card screen. Each
 * test bundles the repository content into the world's packaged folder, loads the first scene and
 * then polls node texts with StepUntil, since bundles and server answers take a varying number of
 * frames. The small lookup helpers return null or an empty text while nodes are absent, which
 * makes them usable in those conditions; RoomView is the exception and needs the screen to stand.
 * Key presses go through the engine's input.
 */
using Brisa.DevServers.Room;
using Brisa.DevServers.Session;
using Brisa.Engine.Input;
using Brisa.Engine.Scene;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.Data;
using Brisa.Host.I18n;
using Brisa.Host.Launch;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Launch;

/// <summary>The repository's sample game against the development servers: its screen, the session, the room and a reboot.</summary>
[Collection(HostStateCollection.Name)]
public sealed class SampleGameTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no world or server carries over
    /// to the next one.
    /// </summary>
    private readonly HostWorld _world = new();
    private readonly SampleServers _servers = new();

    public void Dispose()
    {
        // The game goes first, so that it is gone before the servers it talks to are shut down.
        _world.Dispose();
        _servers.Dispose();
    }

    /// <summary>
    /// Each step of the path may be absent while the game starts or reboots; the result is then
    /// null and not an exception.
    /// </summary>
    private SceneNode? LineNode(int i) => _world.Engine.FindNode("Game Screen")?.FindChild("Panel")?.FindChild($"Line {i}");

    private string Line(int i) => LineNode(i)?.GetComponent<Text>()?.Content ?? "";

    private SceneNode RoomView => _world.Engine.FindNode("Game Screen")!.FindChild("Panel")!.FindChild("Room View")!;

    /// <summary>
    /// Destroyed nodes can still be listed as children until the engine removes them, so both the
    /// finished and the pending ones are left out.
    /// </summary>
    private List<SceneNode> LiveDots() => Enumerable.Range(0, RoomView.ChildCount).Select(RoomView.GetChild)
        .Where(n => !n.IsDestroyed && !n.IsDestroyPending).ToList();

    /// <summary>
    /// One frame with the key down and one after its release, so that the next call counts as a new
    /// press. Two presses therefore take four frames.
    /// </summary>
    private void Press(Key key)
    {
        _world.Engine.Input.PressKey(key);
        _world.Step();
        _world.Engine.Input.ReleaseKey(key);
        _world.Step();
    }

    /// <summary>
    /// Looks at the root nodes of all loaded scenes, so a leftover from before a reboot shows as a
    /// count of 2.
    /// </summary>
    private int NodesNamed(string name) => _world.Engine.LoadedScenes.SelectMany(s => s.RootNodes).Count(n => n.Name == name && !n.IsDestroyed && !n.IsDestroyPending);

    private void WaitForTheWholeScreen()
    {
        // The three lines fill independently: the session, the first push and the room. Waiting
        // for "2 moving" also guarantees that both bots have dots before positions are compared.
        _world.StepUntil(() => Line(2).Contains("logged in as brisa") && Line(3).StartsWith("push onServerTick #", StringComparison.Ordinal) && Line(4).Contains("2 moving"),
            "the screen to show the login, a push and two moving bots");
    }

    [Fact]
    public void The_screen_shows_the_session_the_push_and_the_room_and_comes_back_after_a_reboot()
    {
        var bootstrap = new HostBootstrap { ContentFolder = RepositoryFolders.Content };
        var built = bootstrap.BuildBundles(_world.Engine.Paths.StreamingAssetsPath);
        bootstrap.LoadFirstScene(_world.Engine, built);
        WaitForTheWholeScreen();
        Assert.StartsWith("room 1: player ", Line(4));
        var roomView = RoomView;
        Assert.True(roomView.ChildCount >= 2, $"{roomView.ChildCount} dots");
        // The scripts move the dots through the batched bridge; the bots walk at 2 units a second.
        var dots = Enumerable.Range(0, roomView.ChildCount).Select(i => roomView.GetChild(i).RectFrame!).ToList();
        // Half a second at 2 units a second is about one unit of walking, enough to change every
        // position, while the dots must stay inside the 220 by 220 view.
        var before = dots.Select(d => d.AnchoredPosition).ToList();
        _world.Step(0.1, frames: 5);
        for (int i = 0; i < dots.Count; i++)
        {
            var p = dots[i].AnchoredPosition;
            Assert.InRange(p.X, 0, 220);
            Assert.InRange(p.Y, 0, 220);
            Assert.NotEqual(before[i], p);
        }
        Assert.NotNull(_world.Engine.Scenes().GetSceneByName("Demo"));

        var firstEnv = veskLaunch.luaenv;
        Press(Key.R);
        // The old screen would satisfy the text checks, so a different environment is demanded
        // first, along with a single Game Screen. The prefix "session: connect" fits the session
        // line both while connecting and once connected.
        _world.StepUntil(() => veskLaunch.luaenv is { } env && env != firstEnv && NodesNamed("Game Screen") == 1 && Line(2).StartsWith("session: connect", StringComparison.Ordinal),
            "the relaunched game's screen");
        WaitForTheWholeScreen();

        // The relaunch must replace the screen, the room session and the Demo scene, not add
        // second copies.
        Assert.Equal(1, NodesNamed("Game Screen"));
        Assert.Equal(1, NodesNamed("Room Session"));
        Assert.Single(_world.Engine.LoadedScenes, s => s.Name == "Demo");
        Assert.Equal("", _world.Errors);
    }

    // Prefixes of the four lines per language, after L is pressed 0, 1 and 2 times (the test device speaks English).
    public static TheoryData<int, string, string[]> Languages => new()
    {
        { 0, I18nManager.LangEn, ["counter ", "session: connected · logged in as brisa", "push onServerTick #", "room 1: player "] },
        { 1, I18nManager.LangCn, ["计数 ", "会话: connected · logged in as brisa", "推送 onServerTick #", "房间 1: player "] },
        { 2, I18nManager.LangEn, ["counter ", "session: connected · logged in as brisa", "push onServerTick #", "room 1: player "] },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void L_switches_the_labels_live_and_the_texts_go_through_the_batched_set_text(int presses, string language, string[] prefixes)
    {
        var bootstrap = new HostBootstrap { ContentFolder = RepositoryFolders.Content };
        var built = bootstrap.BuildBundles(_world.Engine.Paths.StreamingAssetsPath);
        bootstrap.LoadFirstScene(_world.Engine, built);
        WaitForTheWholeScreen();
        var manager = I18nManager.Instance!;
        // The batched setText gives a text its localised component and applies that component's size for the
        // language, so the sizes show which path set the texts.
        var sizes = new Dictionary<string, int> { [I18nManager.LangCn] = 40, [I18nManager.LangEn] = 46 };
        // The sizes go onto the components before any key is pressed, because they show only when
        // a text is set again afterwards.
        for (int i = 1; i <= 4; i++)
        {
            var localised = LineNode(i)!.GetComponent<I18nLuaText>();
            Assert.True(localised is not null, $"line {i} was not set through the batched setText");
            foreach (var (lang, size) in sizes) localised.m_LangFontSize[lang] = size;
        }
        string firstLine = Line(1);
        for (int i = 0; i < presses; i++) Press(Key.L);
        if (presses == 0) _world.StepUntil(() => Line(1) != firstLine, "the next count");

        Assert.Equal(language, manager.langType);
        for (int i = 1; i <= 4; i++)
        {
            var node = LineNode(i)!;
            Assert.StartsWith(prefixes[i - 1], Line(i));
            // The id must be positive and lead the dispatcher back to this very component, which
            // rules out an id shared between two lines.
            Assert.True(node.GetComponent<DULuaBatchedSceneNode>() is { BatchId: > 0 } batched
                && BatchCallDispatcher.GetBatchedSceneNode(batched.BatchId) == batched, $"line {i} has no batch id of its own");
            // Line 1 changes with the counter, so it is set again after the sizes are in place even without a switch.
            if (presses > 0 || i == 1) Assert.Equal(sizes[language], node.GetComponent<Text>()!.FontSize);
        }
        // The setting is written by a switch only: untouched it reads as empty, while two presses
        // leave English stored although the game began in English.
        Assert.Equal(presses > 0 ? language : "", _world.Engine.Settings.GetString(I18nManager.CONFIG_KEY));
        Assert.Equal("", _world.Errors);
    }

    [Fact]
    public void The_player_signs_in_through_the_platform_sdk_before_the_gate_and_the_about_box_shows_the_device()
    {
        var bootstrap = new HostBootstrap { ContentFolder = RepositoryFolders.Content };
        var built = bootstrap.BuildBundles(_world.Engine.Paths.StreamingAssetsPath);
        bootstrap.LoadFirstScene(_world.Engine, built);
        _world.StepUntil(() => Line(2).Contains("logged in as brisa"), "the game-server login");

        // Init named the node before the SDK's login ran on its singleton.
        var log = _world.Engine.Java.CallLog.Select(c => c.ToString()).ToList();
        // IndexOf gives -1 for a call that was not made, so the assertion covers both the presence
        // of the two calls and their order.
        int init = log.IndexOf("java.com.corvane.cvplexa.base.SdkU3d.setCallbackModule(NativeManager)");
        int login = log.IndexOf("java.com.corvane.cvplexa.base.SdkU3d.cvLogin()");
        Assert.True(init >= 0 && login > init, string.Join("\n", log));
        Assert.True(NativeBridge.hasLogin());

        // The box exists from the start but is inactive, so the search has to include inactive
        // nodes.
        SceneNode? Box() => _world.Engine.FindNode("About Box", includeInactive: true);
        Assert.False(Box()!.ActiveSelf);
        // The same key opens and closes the box; the text is read while it is open.
        Press(Key.I);
        Assert.True(Box()!.ActiveSelf);
        string about = Box()!.FindChild("Box")!.FindChild("Text")!.GetComponent<Text>()!.Content;
        Assert.Contains("device " + Plexa.PlatformSystemInfo.getDeviceModel(), about, StringComparison.Ordinal);
        Assert.Contains("network Wifi", about, StringComparison.Ordinal);
        Assert.Contains("signed in as brisa (local-", about, StringComparison.Ordinal);
        Press(Key.I);
        Assert.False(Box()!.ActiveSelf);
        Assert.Equal("", _world.Errors);
    }

    [Fact]
    public void The_session_waits_for_the_sdks_login_answer_and_logs_in_under_its_account_name()
    {
        const string Sdk = "com.corvane.cvplexa.base.SdkU3d";
        // An SDK that takes the login and answers only when the test says so.
        _world.Engine.Java.Register(new Brisa.Engine.Platform.FakeJavaClass(Sdk)
            .Static("setCallbackModule", (object?)null)
            .Static("getInst", new Brisa.Engine.Platform.FakeJavaObject(Sdk).Method("cvLogin", (object?)null)));
        var bootstrap = new HostBootstrap { ContentFolder = RepositoryFolders.Content };
        var built = bootstrap.BuildBundles(_world.Engine.Paths.StreamingAssetsPath);
        bootstrap.LoadFirstScene(_world.Engine, built);
        _world.StepUntil(() => _world.Engine.Java.CallLog.Any(c => c.Operation == Sdk + ".cvLogin"), "the SDK login");
        // Thirty default frames are one second of game time, in which the session must neither
        // move on nor log a connection attempt.
        _world.Step(frames: 30);

        Assert.Equal("session: signing in through the platform SDK", Line(2));
        Assert.DoesNotContain(_world.Logged, e => e.Message.Contains("begin connect", StringComparison.Ordinal));

        // The answer arrives as a JSON message to the NativeManager node, and the name in it, not
        // the development servers' usual "brisa", must appear in the login line.
        _world.Engine.Java.PostToNode("NativeManager", "OnSdkMsgCallback", """{"callbackType":"OnLoginDone","code":0,"uid":"u-5","name":"tester"}""");
        _world.StepUntil(() => Line(2).Contains("logged in as tester"), "the game-server login as the SDK's account");
        Assert.Equal("", _world.Errors);
    }

    [Fact]
    public void The_card_screen_loads_through_the_data_module_with_progress_and_the_decrypted_table()
    {
        var bootstrap = new HostBootstrap { ContentFolder = RepositoryFolders.Content };
        var built = bootstrap.BuildBundles(_world.Engine.Paths.StreamingAssetsPath);
        bootstrap.LoadFirstScene(_world.Engine, built);
        SceneNode? CardScreen() => _world.Engine.FindNode("Card Screen");
        // Gives an empty list while the screen is absent, so the wait below can poll it from the
        // first frame.
        List<SceneNode> Cards() => CardScreen() is { } root
            ? [.. Enumerable.Range(0, root.ChildCount).Select(root.GetChild).Where(n => n.Name == "Card" && !n.IsDestroyed)]
            : [];
        // The line under the panel, as each frame shows it until the cards stand.
        var shown = new List<string>();
        // The condition also records: StepUntil evaluates it before each frame, and a text is
        // added only when it differs from the last one kept. A text replaced within a single frame
        // is therefore not seen, which is why the first stage is checked by alternatives.
        _world.StepUntil(() =>
        {
            if (CardScreen()?.FindChild("Loading")?.GetComponent<Text>()?.Content is { Length: > 0 } line && (shown.Count == 0 || shown[^1] != line)) shown.Add(line);
            return Cards().Count == 3;
        }, "three cards on the card screen");

        var cards = Cards();
        string TextOf(SceneNode card, string child) => card.FindChild(child)!.GetComponent<Text>()!.Content;
        // Compared in child order, so the cards must also stand in the order of the table.
        Assert.Equal(["Crew", "Watch", "Meeting"], cards.Select(c => TextOf(c, "Title")));
        Assert.Equal(["Finish the tasks", "Keep an eye out", "Speak up in time"], cards.Select(c => TextOf(c, "Body")));
        // Each copy is a batched object of its own, carrying the template's attached string.
        var ids = cards.Select(c => c.GetComponent<DULuaBatchedSceneNode>()!).ToList();
        Assert.All(ids, b => Assert.Equal("card", b.AttachedString));
        // An id of 0 or a shared id would bring this count below 3.
        Assert.Equal(3, ids.Select(b => b.BatchId).Where(id => id > 0).Distinct().Count());
        Assert.All(cards, c => Assert.NotNull(c.GetComponent<Image>()));
        // Three different x positions show that the copies were laid out and do not lie on top of
        // each other.
        Assert.Equal(3, cards.Select(c => c.RectFrame!.AnchoredPosition.X).Distinct().Count());

        // The loading was shown stage by stage, through the module's progress entries.
        Assert.Contains(shown, m => m.StartsWith("cards: reading ", StringComparison.Ordinal) || m == "cards: opening the bundle");
        Assert.Contains("cards: template 0/1024", shown);
        Assert.Equal("cards: 3 card copies from cards.ab, table decrypted", shown[^1]);
        Assert.Equal(shown[^1], CardScreen()!.FindChild("Loading")!.GetComponent<Text>()!.Content);
        // The blocks, the bundle and the template were given back once the copies stood.
        Assert.All(Enumerable.Range(1, LuaDataManager.DataPoolSize() - 1), id => Assert.Equal(-1, LuaDataManager.GetDataSize(id)));
        Assert.Null(LuaDataManager.GetAssetBundle(1));
        Assert.Equal("", _world.Errors);
    }

    [Fact]
    public void A_dot_destroyed_from_outside_frees_its_batch_id_and_comes_back()
    {
        var bootstrap = new HostBootstrap { ContentFolder = RepositoryFolders.Content };
        var built = bootstrap.BuildBundles(_world.Engine.Paths.StreamingAssetsPath);
        bootstrap.LoadFirstScene(_world.Engine, built);
        WaitForTheWholeScreen();
        var dots = LiveDots();
        var lost = dots[0];
        // Read before the destruction, so that it can be compared with the replacement's id.
        int lostId = lost.GetComponent<DULuaBatchedSceneNode>()!.BatchId;
        EngineObject.Destroy(lost);
        // The destroyed dot drops out of LiveDots at once, so the count comes back to its old
        // value only when the scripts have made another.
        _world.StepUntil(() => LiveDots().Count == dots.Count && !LiveDots().Contains(lost), "a new dot in place of the destroyed one");

        // The scripts gave the freed id back to the pool, so the new dot took it (the last freed id is handed out first).
        var replacement = LiveDots().Single(d => !dots.Contains(d));
        Assert.Equal(lostId, replacement.GetComponent<DULuaBatchedSceneNode>()!.BatchId);
        _world.Step(0.1, frames: 3);
        // A position away from the origin shows that the batched moves reach the new dot under the
        // reused id.
        Assert.NotEqual(default, replacement.RectFrame!.AnchoredPosition);
        Assert.Equal("", _world.Errors);
    }
}
