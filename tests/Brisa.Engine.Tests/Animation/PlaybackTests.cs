/*
 * Steps an engine by set frame times and checks where clips leave a node, mostly through its x
 * position, for playable graphs, animator layers and the legacy player. The clips are written as
 * JSON, packed into one AnimationBundle and loaded by name. Their curves either hold one value or
 * follow x = 10 t, so an expected x tells which clip played, at what time and with what weight.
 * Graphs come from Graph(), which lists them so that Dispose can destroy them before the bundle
 * and the engine.
 */
using Brisa.Engine.Animation;
using Brisa.Engine.Animation.Playables;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests.Animation;

public sealed class PlaybackTests : IDisposable
{
    /// <summary>
    /// Both keys have the value x, so the pose is the same at any time in the clip's second. The
    /// text in extra lands right after the Length value and therefore has to begin with a comma.
    /// Only triple braces interpolate here, which leaves the JSON's own braces alone.
    /// </summary>
    private static string Hold(string name, float x, string extra = "") =>
        $$$"""{"kind":"data","type":"AnimationClip","fields":{"Length":1{{{extra}}},"Curves":[{"Property":"PositionX","Curve":{"Keys":[{"Time":0,"Value":{{{x}}}},{"Time":1,"Value":{{{x}}}}]}}]}}""";

    /// <summary>
    /// Both tangents equal the slope between the keys, 10 per second, so the curve is a straight
    /// line: 2.5 at 0.25 s, 7.5 at 0.75 s.
    /// </summary>
    private const string Slide = """
        {"kind":"data","type":"AnimationClip","fields":{"Length":1,"Curves":[{"Property":"PositionX","Curve":{"Keys":[{"Time":0,"Value":0,"OutTangent":10},{"Time":1,"Value":10,"InTangent":10}]}}]}}
        """;

    private readonly TestEngine _t = new();
    /// <summary>
    /// The clip "once" has Looping true as well as WrapMode Once; the tests expect the wrap mode to
    /// decide, so it ends after 1 s.
    /// </summary>
    private readonly AnimationBundle _bundle = new(
        ("left", Hold("left", 1)), ("right", Hold("right", 3)), ("five", Hold("five", 5)), ("spin", Hold("spin", 0, ",\"Looping\":true")),
        ("once", Hold("once", 7, ",\"Looping\":true,\"WrapMode\":\"Once\"")), ("slide", Slide));
    private readonly List<PlayableGraph> _graphs = [];

    public void Dispose()
    {
        // Destroy has to bear a second call: the clip player test has already destroyed its own
        // graph by the time this runs.
        foreach (var g in _graphs) g.Destroy();
        _bundle.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Tests take their graphs from here rather than from PlayableGraph.Create, or Dispose would
    /// not know them.
    /// </summary>
    private PlayableGraph Graph()
    {
        var graph = PlayableGraph.Create(_t.Engine, "test");
        _graphs.Add(graph);
        return graph;
    }

    [Fact]
    public void A_clip_player_plays_pauses_seeks_changes_speed_evaluates_once_and_is_destroyed()
    {
        var animator = new SceneNode(_t.Engine, "actor").AddComponent<Animator>();
        var graph = Graph();
        var player = AnimationClipPlayable.Create(graph, _bundle.Load<AnimationClip>("slide"));
        var output = AnimationPlayableOutput.Create(graph, "slide", animator);
        output.SetSourcePlayable(player);
        float X() => animator.Transform.LocalPosition.X;

        // The graph has not been started, so the frame leaves the node at 0.
        _t.Step(0.2);
        Assert.Equal(0f, X());
        graph.Play();
        _t.Step(0.2);
        Assert.Equal(2f, X(), 3);
        // Pausing the player, with the graph still running, freezes the time at 0.2 s but keeps
        // the pose applied at x = 2.
        player.Pause();
        _t.Step(0.2);
        Assert.Equal((0.2, 2f), (Math.Round(player.Time, 3), MathF.Round(X(), 3)));
        // A seek shows even while the player is paused: the next frame samples 0.5 s without
        // advancing from it.
        player.Time = 0.5;
        _t.Step(0.2);
        Assert.Equal(5f, X(), 3);
        player.Play();
        // From 0.5 s, a frame of 0.1 s at speed 2 leads to 0.7 s, so x is 7. The following 0.5 s
        // would lead to 1.7 s, but the time is held at the clip's end, 1 s, and the player is
        // done.
        player.Speed = 2;
        _t.Step(0.1);
        Assert.Equal(7f, X(), 3);
        _t.Step(0.5);
        Assert.Equal((1.0, true, 10f), (player.Time, player.IsDone, MathF.Round(X(), 3)));

        graph.Stop();
        player.Time = 0.25;
        // Without an argument the graph samples the time just set and does not advance it,
        // although it is stopped.
        graph.Evaluate();
        Assert.Equal(2.5f, X(), 3);
        // Evaluating with a time advances by it at the player's speed (2).
        graph.Evaluate(0.25f);
        Assert.Equal(7.5f, X(), 3);

        graph.Destroy();
        Assert.False(output.IsValid);
        // The position is reset by hand so that a destroyed graph still writing its pose would
        // show as an x other than 0.
        animator.Transform.LocalPosition = default;
        _t.Step(0.1);
        Assert.Equal(0f, X());
        Assert.Throws<ObjectDisposedException>(graph.Play);
    }

    [Fact]
    public void A_player_of_a_clip_that_does_not_loop_stops_at_its_length_and_a_looping_one_has_no_end()
    {
        var graph = Graph();
        var slide = AnimationClipPlayable.Create(graph, _bundle.Load<AnimationClip>("slide"));
        // A paused player stays at 0 s while its graph plays, so the time below does not depend on
        // the graph's state.
        slide.Pause();
        Assert.Equal((0.0, 1.0), (slide.Time, slide.Duration));
        graph.Play();
        _t.Step(0.3);
        Assert.Equal(0.0, slide.Time);
        Assert.Equal(1.0, AnimationClipPlayable.Create(graph, _bundle.Load<AnimationClip>("once")).Duration);
        Assert.Equal(double.PositiveInfinity, AnimationClipPlayable.Create(graph, _bundle.Load<AnimationClip>("spin")).Duration);
    }

    /// <summary>Outputs on one node as "clip" (override, weight 1), "clip@w" (override at weight w) or "+clip" (additive); "state:clip" plays the clip in the animator's own state machine first.</summary>
    [Theory]
    [InlineData(new[] { "left", "right" }, 3f)]
    [InlineData(new[] { "right", "left" }, 1f)]
    [InlineData(new[] { "left", "right@0.5" }, 2f)]
    [InlineData(new[] { "left", "+slide" }, 6f)]
    [InlineData(new[] { "state:five", "left" }, 1f)]
    [InlineData(new[] { "state:five", "+slide" }, 10f)]
    public void Outputs_are_laid_over_the_state_machine_in_the_order_they_were_made(string[] outputs, float expectedX)
    {
        var animator = new SceneNode(_t.Engine, "actor").AddComponent<Animator>();
        var graph = Graph();
        foreach (var entry in outputs)
        {
            if (entry.StartsWith("state:", StringComparison.Ordinal))
            {
                // The controller has a single state and names no default, so that state is the one
                // that plays. The output loop only adds to the graph, hence the continue.
                animator.Controller = new AnimatorController { Layers = [new() { Name = "Base", States = [new() { Name = "s", Clip = _bundle.Load<AnimationClip>(entry[6..]) }] }] };
                continue;
            }
            var name = entry.TrimStart('+').Split('@')[0];
            var output = AnimationPlayableOutput.Create(graph, name, animator);
            output.SetSourcePlayable(AnimationClipPlayable.Create(graph, _bundle.Load<AnimationClip>(name)));
            if (entry.StartsWith('+')) output.Blending = LayerBlending.Additive;
            if (entry.Contains('@')) output.Weight = float.Parse(entry.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        graph.Play();
        // Two frames reach 0.5 s, where "slide" is at 5. Over "left" the additive output gives 1 +
        // 5 = 6, over the state "five" 5 + 5 = 10. "right" at weight 0.5 goes halfway from 1 to 3,
        // which is 2.
        _t.Step(0.25, frames: 2);
        Assert.Equal(expectedX, animator.Transform.LocalPosition.X, 3);
    }

    /// <summary>A second layer playing "slide" (x = 10 t) over a node whose x rests at 2: x after 0.25 s and after 0.75 s.</summary>
    [Theory]
    [InlineData(LayerBlending.Additive, 1f, 4.5f, 9.5f)]
    [InlineData(LayerBlending.Additive, 0.5f, 3.25f, 5.75f)]
    [InlineData(LayerBlending.Override, 0.5f, 2.25f, 4.75f)]
    [InlineData(LayerBlending.Override, 1f, 2.5f, 7.5f)]
    public void Layers_are_laid_over_the_rest_pose_every_frame(LayerBlending blending, float weight, float early, float late)
    {
        var node = new SceneNode(_t.Engine, "actor");
        // Set before any frame runs, so that 2 is the rest value the layers build on. The Base
        // state has no clip and leaves it as it is.
        node.Transform.LocalPosition = new(2, 0, 0);
        var animator = node.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            Layers = [new() { Name = "Base", States = [new() { Name = "rest" }] },
                new() { Name = "Top", Blending = blending, Weight = weight, States = [new() { Name = "slide", Clip = _bundle.Load<AnimationClip>("slide") }] }],
        };
        // At 0.25 s the slide is at 2.5: additive at weight 0.5 gives 2 + 1.25 = 3.25, override at
        // 0.5 gives 2 + 0.5 * (2.5 - 2) = 2.25. At 0.75 s the same sums start from 2 again;
        // building on the previous frame's x would miss the late values.
        _t.Step(0.25);
        Assert.Equal(early, node.Transform.LocalPosition.X, 3);
        _t.Step(0.25, frames: 2);
        Assert.Equal(late, node.Transform.LocalPosition.X, 3);
        Assert.Equal(weight, animator.GetLayerWeight(1));
    }

    /// <summary>Seconds a 1 s state has played after the frames, by update mode, speed, enabled flag and culling.</summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, true, false, new[] { 0.1, 0.1, 0.1 }, 0.3f)]
    [InlineData(AnimatorUpdateMode.Normal, 2f, true, false, new[] { 0.1, 0.1, 0.1 }, 0.6f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, false, false, new[] { 0.1, 0.1, 0.1 }, 0f)]
    [InlineData(AnimatorUpdateMode.Normal, -1f, true, false, new[] { 0.1, 0.1 }, 0f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 1f, true, false, new[] { 0.01 }, 0f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 1f, true, false, new[] { 0.01, 0.01, 0.03 }, 0.04f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 0.5f, true, false, new[] { 0.1 }, 0.05f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, true, true, new[] { 0.1, 0.1 }, 0f)]
    public void Animators_advance_by_their_mode_and_speed_only_while_enabled(AnimatorUpdateMode mode, float speed, bool enabled, bool culledRenderer, double[] frames, float expected)
    {
        // In AnimatePhysics mode time passes in whole fixed steps. Frames of 0.01, 0.01 and 0.03 s
        // add up to 0.05 s, which holds two steps of 0.02 s, hence 0.04; a lone frame of 0.01 s
        // holds none.
        _t.Engine.Time.FixedDeltaTime = 0.02;
        var node = new SceneNode(_t.Engine, "actor");
        if (culledRenderer) new SceneNode(_t.Engine, "skin", node).AddComponent<SpriteRenderer>();
        var animator = node.AddComponent<Animator>();
        animator.Controller = new AnimatorController { Layers = [new() { Name = "Base", States = [new() { Name = "s", Clip = _bundle.Load<AnimationClip>("spin") }] }] };
        (animator.UpdateMode, animator.Speed, animator.Enabled) = (mode, speed, enabled);
        if (culledRenderer) animator.CullingMode = AnimatorCullingMode.CullCompletely;
        foreach (var f in frames) _t.Step(f);
        // The clip "spin" lasts 1 s, so the normalized time equals the seconds played.
        Assert.Equal(expected, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        // Checked in both directions: a negative speed leaves the state at 0 and is logged, and
        // the other rows must not log it.
        Assert.Equal(speed < 0, _t.Logged.Any(e => e.Message.Contains("negative speed")));
    }

    [Fact]
    public void The_legacy_player_has_a_state_per_clip_mixed_by_weight_and_stops_a_clip_that_plays_once()
    {
        var legacy = new SceneNode(_t.Engine, "actor").AddComponent<LegacyAnimation>();
        legacy.Clips = [_bundle.Load<AnimationClip>("left"), _bundle.Load<AnimationClip>("right"), _bundle.Load<AnimationClip>("once")];
        Assert.Equal(["left", "right", "once"], legacy.States.Select(s => s.Name));
        Assert.False(legacy.IsPlaying);
        (legacy["left"]!.Enabled, legacy["right"]!.Enabled, legacy["right"]!.Weight) = (true, true, 3);
        // The weights are divided by their sum: "left" keeps weight 1 and "right" has 3, so x = (1
        // * 1 + 3 * 3) / 4 = 2.5.
        _t.Step(0.1);
        Assert.Equal((1 * 1 + 3 * 3) / 4f, legacy.Transform.LocalPosition.X, 3);

        Assert.True(legacy.Play("once"));
        Assert.False(legacy["left"]!.Enabled || legacy["right"]!.Enabled);
        // Four frames make 1.2 s, past the clip's 1 s. The player then stops and rewinds the state
        // to 0, while the node keeps the last pose, x = 7.
        _t.Step(0.3, frames: 4);
        Assert.Equal(7f, legacy.Transform.LocalPosition.X, 3);
        Assert.False(legacy.IsPlaying);
        Assert.Equal(0, legacy["once"]!.Time);
        Assert.False(legacy.Play("missing"));
    }
}
