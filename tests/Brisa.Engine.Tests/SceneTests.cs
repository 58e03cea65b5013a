/*
 * Runs the scene graph and the engine's lifecycle against a real engine: scene loading, layers,
 * child notifications, application broadcasts, identity and the choice of the current engine.
 * xUnit builds a new instance of the class per test, so the engine from the field initialiser is
 * current before the test body starts, and Dispose takes it down afterwards. Nodes created without
 * naming an engine therefore land in that one. Effects of loading and destroying are looked at
 * after `Step` has run a frame.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests;

public class SceneTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Notes callbacks as text in arrival order, so a test can compare the full sequence and also
    /// catch a callback too many. ChildCount is read inside the callback, which shows that the
    /// count is already updated by then.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Events = [];
        protected override void OnChildrenChanged() => Events.Add("children:" + Node.ChildCount);
        protected override void OnApplicationQuit() => Events.Add("quit");
        protected override void OnApplicationPause(bool paused) => Events.Add("pause:" + paused);
        protected override void OnApplicationFocus(bool focused) => Events.Add("focus:" + focused);
    }

    [Fact]
    public void Loading_a_scene_destroys_its_roots_keeps_persistent_ones_and_restarts_the_scene_clock()
    {
        var e = _t.Engine;
        var kept = new SceneNode("BRISAFramework");
        var keptChild = new SceneNode("Child", kept);
        // The call names the child, yet the whole root above it is kept; the log entry checked at
        // the end names that root.
        e.DontDestroyOnLoad(keptChild);
        var lost = new SceneNode("Level");
        _t.Step(0.25, frames: 2);
        Assert.Equal(0.5, e.Time.SceneTime, 9);

        var next = e.LoadEmptyScene("Next");
        // After this frame the scene clock holds 0.25 alone, while FrameTime runs on across the
        // load: 3 frames of 0.25 give 0.75.
        _t.Step(0.25);

        Assert.True(EngineObject.IsGone(lost));
        Assert.False(EngineObject.IsGone(kept));
        Assert.Same(e.PersistentScene, keptChild.Scene);
        Assert.Same(kept, e.FindNode("/BRISAFramework"));
        Assert.Equal(0.25, e.Time.SceneTime, 9);
        Assert.Equal(0.75, e.Time.FrameTime, 9);
        Assert.Same(next, new SceneNode("New").Scene);
        Assert.Contains(_t.Logged, l => l.Message.Contains("root 'BRISAFramework'"));
    }

    [Fact]
    public void Layers_have_names_masks_and_unknown_names_give_none()
    {
        Assert.Equal(5, LayerNames.NameToLayer("UI"));
        Assert.Equal("Default", LayerNames.LayerToName(0));
        Assert.Equal(-1, LayerNames.NameToLayer("NoSuchLayer"));
        // Bits 0 and 5 give 1 + 32 = 33; the unknown name adds no bit and raises no error.
        Assert.Equal((1 << 0) | (1 << 5), LayerNames.GetMask("Default", "UI", "NoSuchLayer"));
        var root = new SceneNode("R");
        _ = new SceneNode("C", new SceneNode("B", root));
        root.SetLayerRecursively(LayerNames.NameToLayer("FOV"));
        Assert.Equal(LayerNames.NameToLayer("FOV"), root.Find("B/C")!.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }

    [Fact]
    public void Children_changes_are_reported_to_the_parent()
    {
        var parent = new SceneNode("P");
        var w = parent.AddComponent<Watcher>();
        var a = new SceneNode("A", parent);
        var b = new SceneNode("B");
        b.SetParent(parent);
        // Reordering leaves the count at 2 but is still reported, hence the second "children:2".
        // Creating B as a root reported nothing.
        a.SetAsLastSibling();
        EngineObject.Destroy(b);
        _t.Step();
        Assert.Equal(["children:1", "children:2", "children:2", "children:1"], w.Events);
    }

    [Fact]
    public void Application_events_reach_components_and_quit_saves_settings()
    {
        var w = new SceneNode("N").AddComponent<Watcher>();
        _t.Engine.BroadcastFocus(false);
        _t.Engine.BroadcastPause(true);
        _t.Engine.Settings.SetString("k", "v");
        _t.Engine.Quit();
        // The second call must not broadcast again: the list below holds a single "quit".
        _t.Engine.Quit();
        Assert.Equal(["focus:False", "pause:True", "quit"], w.Events);
        Assert.True(File.Exists(_t.Engine.Settings.FilePath));
        _t.Engine.Platform.OpenUrl("https://example.org/");
        Assert.Equal("application.OpenURL(https://example.org/)", _t.Engine.Calls.Of("application").Single().ToString());
    }

    [Fact]
    public void Instance_ids_are_unique_and_nodes_of_another_engine_are_refused()
    {
        var a = new SceneNode("A");
        var b = new SceneNode("B");
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.NotEqual(a.InstanceId, a.Transform.InstanceId);
        using var other = new TestEngine();
        var foreign = new SceneNode(other.Engine, "F");
        // The parent belongs to the other engine, so a link between two engines is refused at
        // construction.
        Assert.Throws<ArgumentException>(() => new SceneNode(_t.Engine, "X", foreign));
        Assert.Throws<ArgumentException>(() => a.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => a.AddComponent(typeof(Transform)));
    }

    [Fact]
    public void The_current_engine_is_this_threads_one_else_the_last_created()
    {
        Assert.Same(_t.Engine, GameEngine.Current);
        GameEngine? seenElsewhere = null;
        // This thread has created no engine, so the lookup falls back to the last one created.
        // Join makes the result ready to read.
        var other = new Thread(() => seenElsewhere = GameEngine.Current);
        other.Start();
        other.Join();
        Assert.Same(_t.Engine, seenElsewhere);
        Assert.Same(_t.Engine, new SceneNode("N").Engine);
    }

    [Fact]
    public void An_engine_that_fails_to_start_does_not_stay_current()
    {
        // The constructor throws on a width of 0; were the failed engine left current, the node
        // created below would attach to it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameEngine(new EngineOptions { ScreenWidth = 0 }));
        Assert.Same(_t.Engine, GameEngine.Current);
        Assert.Same(_t.Engine, new SceneNode("N").Engine);
    }
}
