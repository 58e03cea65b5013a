/*
 * Plays the same clips through an animator state, a playable graph and the legacy player, and
 * expects the same events and curve values from each. The clips are JSON documents packed into a
 * bundle, and Play loads one, puts it on a new node and hands back a way to pause it. The tests
 * then step the engine by chosen frame lengths and read what the Gauge component heard or what the
 * curves set. Frame lengths add up to clip time, so the expected values follow from their sums.
 */
using Brisa.Engine.Animation;
using Brisa.Engine.Animation.Playables;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests.Animation;

/// <summary>The three ways a clip is played: as the state of an animator, by a clip player of a graph, by the legacy clip player.</summary>
public enum ClipDriver { State, ClipPlayer, Legacy }

public sealed class ClipTests : IDisposable
{
    /// <summary>
    /// Line swaps pieces of this exact text, so a change of spacing or key order here would make
    /// its replacements miss without an error.
    /// </summary>
    private const string Linear = """{"Keys":[{"Time":0,"Value":0,"OutTangent":1},{"Time":1,"Value":1,"InTangent":1}]}""";

    /// <summary>
    /// Gives a straight curve from one value to the other. The keys are one second apart, so the
    /// slope equals the difference: Line(0, 90) gets tangents of 90 and reads 45 at 0.5 s, and
    /// Line(1, 3) gets 2 and reads 2 there.
    /// </summary>
    private static string Line(float from, float to) =>
        Linear.Replace("\"Value\":0,\"OutTangent\":1", $"\"Value\":{from},\"OutTangent\":{to - from}").Replace("\"Value\":1,\"InTangent\":1", $"\"Value\":{to},\"InTangent\":{to - from}");

    private readonly TestEngine _t = new();
    /// <summary>
    /// The events of "jump" and the sprite keys of "pose" are listed out of time order on purpose
    /// of the checks below, which expect them by time. "beat" loops through Looping and "quick"
    /// through WrapMode.
    /// </summary>
    private readonly AnimationBundle _bundle = new(
        ("beat", """{"kind":"data","type":"AnimationClip","fields":{"Length":1,"Looping":true,"Events":[{"Time":0.55,"Function":"Mark","Argument":"beat"}]}}"""),
        ("jump", """{"kind":"data","type":"AnimationClip","fields":{"Length":1,"Events":[{"Time":1,"Function":"Tick"},{"Time":0.3,"Function":"Count","Argument":7}]}}"""),
        ("quick", """{"kind":"data","type":"AnimationClip","fields":{"Length":0.2,"WrapMode":"Loop","Events":[{"Time":0.1,"Function":"Tick"}]}}"""),
        ("pose", $$$"""
            {"kind":"data","type":"AnimationClip","fields":{"Length":1,"Curves":[
              {"Property":"Field","Component":"Gauge","Field":"Level","Curve":{{{Line(0, 10)}}}},
              {"Property":"Field","Component":"Gauge","Field":"needle","Curve":{{{Line(0, 4)}}}},
              {"Path":"Skin","Property":"PositionX","Curve":{{{Line(0, 2)}}}},
              {"Path":"Skin","Property":"RotationZ","Curve":{{{Line(0, 90)}}}},
              {"Path":"Skin","Property":"ScaleY","Curve":{{{Line(1, 3)}}}},
              {"Path":"Skin","Property":"ColorA","Curve":{{{Line(1, 0)}}}},
              {"Path":"Flag","Property":"Active","Curve":{"Keys":[{"Time":0,"Value":1},{"Time":0.4,"Value":0},{"Time":0.7,"Value":1}]}}],
             "SpriteCurves":[{"Path":"Skin","Keys":[{"Time":0.5,"Sprite":{"asset":"$/block.png"}},{"Time":0,"Sprite":{"asset":"$/ball.png"}}]}]}}
            """));

    private readonly List<PlayableGraph> _graphs = [];

    public void Dispose()
    {
        // Graphs are destroyed first, while the clips they play and the engine they run in still
        // exist.
        foreach (var g in _graphs) g.Destroy();
        _bundle.Dispose();
        _t.Dispose();
    }

    /// <summary>Plays <paramref name="clip"/> on a new node "actor" (with a <see cref="Gauge"/>); answers the node and how to pause the playback.</summary>
    private (SceneNode Node, Action Pause) Play(ClipDriver driver, string clip, Action<SceneNode>? build = null)
    {
        var asset = _bundle.Load<AnimationClip>(clip);
        var node = new SceneNode(_t.Engine, "actor");
        node.AddComponent<Gauge>();
        // Child nodes are built before the playing component is added, so the paths in the curves
        // have their targets from the first frame.
        build?.Invoke(node);
        switch (driver)
        {
            case ClipDriver.State:
                var animator = node.AddComponent<Animator>();
                // A controller with one layer and one state is enough: the state starts by itself,
                // without a call to play it.
                animator.Controller = new AnimatorController { Layers = [new() { Name = "Base", States = [new() { Name = clip, Clip = asset }] }] };
                return (node, () => animator.Speed = 0);
            case ClipDriver.ClipPlayer:
                var graph = PlayableGraph.Create(_t.Engine, clip);
                // Kept so that Dispose can destroy the graph.
                _graphs.Add(graph);
                var player = AnimationClipPlayable.Create(graph, asset);
                AnimationPlayableOutput.Create(graph, clip, node.AddComponent<Animator>()).SetSourcePlayable(player);
                graph.Play();
                return (node, player.Pause);
            // Any driver without a case of its own lands here, so a new ClipDriver value needs a
            // case above or it will test the legacy player again.
            default:
                var legacy = node.AddComponent<LegacyAnimation>();
                legacy.Clips = [asset];
                Assert.True(legacy.Play(asset.Name));
                return (node, () => legacy[asset.Name]!.Speed = 0);
        }
    }

    /// <summary>Per driver: the clip, frame lengths, the frame after which playback is paused (-1: never), what the events called, with the game time.</summary>
    public static TheoryData<ClipDriver, string, double[], int, string[]> EventRuns()
    {
        var data = new TheoryData<ClipDriver, string, double[], int, string[]>();
        // Every driver gets the same four runs, 12 rows in all. An event is noted with the time at
        // the end of the frame that passes it: in "beat" the event at 0.55 s is heard at 0.6, and
        // its second pass at 1.55 s is heard at 1.6.
        foreach (var driver in Enum.GetValues<ClipDriver>())
        {
            // Once per loop at its time.
            data.Add(driver, "beat", [.. Enumerable.Repeat(0.1, 20)], -1, ["Mark:beat@0.6", "Mark:beat@1.6"]);
            // A 0.5 s frame jumps past an event: it fires once; the clip's very end fires once, when reached.
            data.Add(driver, "jump", [0.5, 0.5, 0.5], -1, ["Count:7@0.5", "Tick@1"]);
            // A frame that spans two passes of a short looping clip fires the event of each.
            data.Add(driver, "quick", [0.5], -1, ["Tick@0.5", "Tick@0.5"]);
            // Paused before its time, the event never fires.
            data.Add(driver, "beat", [0.1, 0.1, 0.1, 0.1, 0.1, 0.1, 0.1, 0.1], 2, []);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EventRuns))]
    public void Events_fire_once_per_pass_of_their_time(ClipDriver driver, string clip, double[] frames, int pauseAfter, string[] expected)
    {
        // The longest frame in the data is 0.5 s, so the limit on a frame's time is set above it.
        _t.Engine.Time.MaximumDeltaTime = 1;
        var (node, pause) = Play(driver, clip);
        for (int i = 0; i < frames.Length; i++)
        {
            _t.Step(frames[i]);
            // The pause comes after the step, so the frame with this index still plays. With 2,
            // playback stops at 0.3 s, and the five frames left would otherwise have carried it
            // past 0.55 s.
            if (i == pauseAfter) pause();
        }
        Assert.Equal(expected, node.GetComponent<Gauge>()!.Heard);
        Assert.DoesNotContain(_t.Logged, e => e.Level >= Logging.LogLevel.Warning);
    }

    [Fact]
    public void An_event_without_a_receiving_method_is_logged_with_its_clip()
    {
        var (node, _) = Play(ClipDriver.State, "jump");
        EngineObject.Destroy(node.GetComponent<Gauge>()!);
        // The first frame ends at 0.2 s and the second at 0.4 s, which crosses the Count event at
        // 0.3 s with no Gauge left to receive it.
        _t.Step(0.2, frames: 2);
        Assert.True(_t.LoggedError("Animation event 'Count' of clip"));
    }

    [Theory]
    [InlineData(ClipDriver.State)]
    [InlineData(ClipDriver.ClipPlayer)]
    [InlineData(ClipDriver.Legacy)]
    public void Curves_drive_fields_transforms_colours_and_switch_activity_and_sprites_at_their_keys(ClipDriver driver)
    {
        SceneNode? skin = null, flag = null;
        var (node, _) = Play(driver, "pose", n =>
        {
            skin = new SceneNode(_t.Engine, "Skin", n);
            skin.AddComponent<SpriteRenderer>();
            flag = new SceneNode(_t.Engine, "Flag", n);
            // Flag starts switched off, so finding it active at 0.3 s proves that the curve turned
            // it on.
            flag.SetActive(false);
        });
        var renderer = skin!.GetComponent<SpriteRenderer>()!;
        _t.Step(0.3);
        Assert.True(flag!.ActiveSelf);
        Assert.Equal("ball", renderer.Sprite!.Name);
        // Clip time is now 0.45 s, past the key at 0.4 that switches Flag off.
        _t.Step(0.15);
        Assert.False(flag.ActiveSelf);
        // At 0.5 s, halfway through the clip, each straight curve stands at the mean of its ends:
        // 0 to 10 gives 5, 1 to 3 gives 2. The sprite has changed at its key with no step between.
        _t.Step(0.05);
        var gauge = node.GetComponent<Gauge>()!;
        Assert.Equal(5f, gauge.Level, 3);
        Assert.Equal(2f, gauge.Needle, 3);
        Approx.Equal(new Vector3(1, 0, 0), skin.Transform.LocalPosition, 1e-3f);
        Assert.Equal(45f, skin.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(2f, skin.Transform.LocalScale.Y, 3);
        Assert.Equal(0.5f, renderer.Color.A, 3);
        Assert.Equal("block", renderer.Sprite!.Name);
        // 0.75 s is past the key at 0.7, so Flag is on again.
        _t.Step(0.25);
        Assert.True(flag.ActiveSelf);
        Assert.DoesNotContain(_t.Logged, e => e.Level >= Logging.LogLevel.Warning);
    }
}
