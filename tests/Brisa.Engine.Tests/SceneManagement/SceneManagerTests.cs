/*
 * Checks loading, activating and unloading of scenes through the engine's SceneManager. The
 * constructor registers a small "Town" scene and records each SceneLoaded event in _loaded, so
 * tests can check both the resulting scenes and the notifications. Loads and unloads are requested
 * first and then followed by _t.Step, because part of their effect appears only on the next frame.
 * Town's moving body and wall also show whether physics runs in a loaded scene.
 */
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.Serialization;
using Brisa.Engine.Settings;

namespace Brisa.Engine.Tests.SceneManagement;

public sealed class SceneManagerTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly List<string> _loaded = [];

    public SceneManagerTests()
    {
        // The wall is a vertical edge at x = 3, and the mover heads for it at one unit per second.
        // The tests' step counts and position limits follow from these numbers.
        Scenes.Register(SceneAsset.Parse("Town", """
        {"kind":"scene","roots":[
          {"name":"Walls","layer":"wall","components":[{"type":"EdgeCollider2D","fields":{"Points":[[3,-5],[3,5]]}}]},
          {"name":"Mover","components":[{"type":"Rigidbody2D","fields":{"Velocity":[1,0]}},{"type":"CircleCollider2D"}]}
        ]}
        """u8.ToArray()));
        Scenes.SceneLoaded += (scene, mode) => _loaded.Add($"{scene.Name}:{mode}");
    }

    public void Dispose() => _t.Dispose();

    private SceneManager Scenes => _t.Engine.Scenes();

    [Fact]
    public void SingleLoadDestroysOtherScenesButKeepsPersistentRoots()
    {
        var local = new SceneNode(_t.Engine, "Local");
        var kept = new SceneNode(_t.Engine, "Kept");
        _t.Engine.DontDestroyOnLoad(kept);
        // Four steps of 0.25 bring the scene time to about one second, so its restart on loading
        // is visible below.
        _t.Step(0.25, frames: 4);
        Assert.True(_t.Engine.Time.SceneTime > 0.9);

        var town = Scenes.LoadScene("Town")!;
        _t.Step();
        Assert.True(local.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(town, _t.Engine.ActiveScene);
        Assert.Equal(["Walls", "Mover"], town.RootNodes.Select(n => n.Name));
        // The clock restarted with the load, so it shows just the one default step taken since.
        Assert.Equal(1.0 / 60, _t.Engine.Time.SceneTime, 6);
        Assert.Equal(["Town:Single"], _loaded);
        Assert.False(Scenes.IsLoaded("Main"));
        // The loaded scene runs: the body moves under its velocity until it meets the wall.
        _t.Step(0.02, frames: 200);
        // 200 steps of 0.02 are four seconds, enough to pass x = 3 unhindered. The body rests near
        // 2.5 instead, because its circle touches the wall before its centre does.
        Assert.InRange(town.RootNodes[1].Transform.Position.X, 2.4f, 2.55f);
    }

    [Fact]
    public void AdditiveLoadKeepsBothAndActiveSceneCanMove()
    {
        var local = new SceneNode(_t.Engine, "Local");
        var first = _t.Engine.ActiveScene;
        var town = Scenes.LoadScene("Town", LoadSceneMode.Additive)!;
        _t.Step();
        Assert.False(local.IsDestroyed);
        Assert.True(Scenes.IsLoaded("Town") && Scenes.IsLoaded(first.Name));
        Assert.Same(first, _t.Engine.ActiveScene);
        Assert.Equal(["Town:Additive"], _loaded);

        Assert.True(Scenes.SetActiveScene("Town"));
        // New nodes join whichever scene is active when they are created.
        Assert.Same(town, new SceneNode(_t.Engine, "Fresh").Scene);
        Assert.True(Scenes.SetActiveSceneOf(local));
        Assert.Same(first, _t.Engine.ActiveScene);
        var kept = new SceneNode(_t.Engine, "Kept");
        _t.Engine.DontDestroyOnLoad(kept);
        // A node kept across loads no longer leads to a scene that can be made active, so the call
        // returns false.
        Assert.False(Scenes.SetActiveSceneOf(kept));
        Assert.False(Scenes.SetActiveScene("Nowhere"));
    }

    [Fact]
    public void UnknownSceneGivesNoOperation()
    {
        Assert.Null(Scenes.LoadSceneAsync("Nowhere"));
        Assert.Null(Scenes.LoadScene("Nowhere", LoadSceneMode.Additive));
        Assert.Null(Scenes.UnloadSceneAsync("Nowhere"));
        Assert.False(Scenes.CanLoad("Nowhere"));
        _t.Step();
        // Unknown names never throw: the caller gets null, the log gets a message, and SceneLoaded
        // is not raised.
        Assert.Contains(_t.Logged, e => e.Message.Contains("Scene 'Nowhere' cannot be loaded"));
        Assert.Empty(_loaded);
    }

    [Fact]
    public void AsyncLoadFinishesOnALaterFrameAndUnloadRemovesTheScene()
    {
        // The operation only starts here; the scene counts as loaded after the next step.
        var op = Scenes.LoadSceneAsync("Town", LoadSceneMode.Additive)!;
        Assert.False(op.IsDone);
        Assert.False(Scenes.IsLoaded("Town"));
        _t.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        Assert.True(Scenes.IsLoaded("Town"));
        // Fetched before unloading, so its destruction can be checked afterwards.
        var mover = op.Scene!.RootNodes[1];

        var unload = Scenes.UnloadSceneAsync("Town")!;
        // The scene stops counting as loaded at once, while its nodes and colliders are checked
        // after the step.
        Assert.False(Scenes.IsLoaded("Town"));
        _t.Step();
        Assert.True(unload.IsDone);
        Assert.True(mover.IsDestroyed);
        Assert.Equal(0, _t.Engine.Physics2D().ColliderCount);
        // The last loaded scene stays.
        Assert.Null(Scenes.UnloadSceneAsync(_t.Engine.ActiveScene.Name));
    }

    [Fact]
    public void EmptySceneAlwaysExists()
    {
        // Nothing in this class registers "Empty", so the manager has to provide it itself.
        Assert.True(Scenes.CanLoad("Empty"));
        var empty = Scenes.LoadScene("Empty")!;
        Assert.Equal("Empty", empty.Name);
        Assert.Empty(empty.RootNodes);
        Assert.Same(empty, _t.Engine.ActiveScene);
    }

    [Fact]
    public void FirstSceneAndPhysicsComeFromProjectSettings()
    {
        // The mover names no layer, so it is on the default one and "wall/Default" lets it through
        // the wall.
        var settings = (ProjectSettings)DataAssetReader.Read("project", """
        {"kind":"data","type":"ProjectSettings","fields":{"FirstScene":"Town","FixedDeltaTime":0.01,"IgnoredCollisions":["wall/Default"]}}
        """u8.ToArray(), typeof(ProjectSettings));
        settings.Apply(_t.Engine);
        var town = Scenes.LoadFirstScene(settings)!;
        Assert.Equal("Town", town.Name);
        Assert.Equal(0.01, _t.Engine.Time.FixedDeltaTime);
        // With walls not colliding with the default layer, the body passes the wall.
        _t.Step(0.02, frames: 250);
        // 250 steps of 0.02 take it about five units; a blocked body would stop near 2.5, so 4
        // separates the two outcomes with room to spare.
        Assert.True(town.RootNodes[1].Transform.Position.X > 4f);
    }
}
