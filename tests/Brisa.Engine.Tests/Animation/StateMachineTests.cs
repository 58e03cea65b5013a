/*
 * Runs Animator state machines frame by frame and compares the states and the behaviour calls with
 * what is expected. Controllers and clips are JSON, most of them packed into an AnimationBundle.
 * Each state carries a CallRecorder, and the test hands all the recorders of an animator one list,
 * so calls from different layers keep their order. The remaining tests cover triggers, the copying
 * of behaviours per animator, and faulty controllers, which are refused when read from JSON but
 * logged by the animator when made in code.
 */
using System.Globalization;
using Brisa.Engine.Animation;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Tests.Animation;

public sealed class StateMachineTests : IDisposable
{
    /// <summary>
    /// Gives a state a CallRecorder that knows the state's name, which then appears in calls such
    /// as "0 enter idle".
    /// </summary>
    private static string Rec(string state) => $$$"""{"type":"CallRecorder","fields":{"State":"{{{state}}}"}}""";

    /// <summary>
    /// The clip has no curves, since only its length and looping matter to the state machine. The
    /// invariant culture writes 0.5 with a point, as JSON needs, whatever the machine's settings.
    /// </summary>
    private static string Clip(float length, bool loop) =>
        $$$"""{"kind":"data","type":"AnimationClip","fields":{"Length":{{{length.ToString(CultureInfo.InvariantCulture)}}},"Looping":{{{(loop ? "true" : "false")}}}}}""";

    // Base: idle <-> walk (back to idle only once a walk cycle is complete). Action: none -> attack on the trigger, back when the swing ends.
    private static readonly string Character = $$$"""
        {"kind":"data","type":"AnimatorController","fields":{
          "Parameters":[{"Name":"walk","Type":"Bool"},{"Name":"attack","Type":"Trigger"}],
          "Layers":[
            {"Name":"Base","DefaultState":"idle","States":[
              {"Name":"idle","Clip":{"asset":"$/idle.json"},"Behaviours":[{{{Rec("idle")}}}],
               "Transitions":[{"Destination":"walk","Conditions":[{"Parameter":"walk","Mode":"If"}]}]},
              {"Name":"walk","Clip":{"asset":"$/walk.json"},"Behaviours":[{{{Rec("walk")}}}],
               "Transitions":[{"Destination":"idle","HasExitTime":true,"ExitTime":1,"Conditions":[{"Parameter":"walk","Mode":"IfNot"}]}]}]},
            {"Name":"Action","DefaultState":"none","States":[
              {"Name":"none","Behaviours":[{{{Rec("none")}}}],
               "Transitions":[{"Destination":"attack","Conditions":[{"Parameter":"attack","Mode":"If"}]}]},
              {"Name":"attack","Clip":{"asset":"$/attack.json"},"Behaviours":[{{{Rec("attack")}}}],
               "Transitions":[{"Destination":"none","HasExitTime":true,"ExitTime":1}]}]}]}}
        """;

    // Two layers with states of the same names, switched by one bool.
    private static readonly string Mirror = $$$"""
        {"kind":"data","type":"AnimatorController","fields":{
          "Parameters":[{"Name":"run","Type":"Bool"}],
          "Layers":[
            {"Name":"A","States":[
              {"Name":"rest","Behaviours":[{{{Rec("rest")}}}],"Transitions":[{"Destination":"run","Conditions":[{"Parameter":"run","Mode":"If"}]}]},
              {"Name":"run","Behaviours":[{{{Rec("run")}}}],"Transitions":[{"Destination":"rest","Conditions":[{"Parameter":"run","Mode":"IfNot"}]}]}]},
            {"Name":"B","States":[
              {"Name":"rest","Behaviours":[{{{Rec("rest")}}}],"Transitions":[{"Destination":"run","Conditions":[{"Parameter":"run","Mode":"If"}]}]},
              {"Name":"run","Behaviours":[{{{Rec("run")}}}],"Transitions":[{"Destination":"rest","Conditions":[{"Parameter":"run","Mode":"IfNot"}]}]}]}]}}
        """;

    // One layer whose way from idle to walk blends over 0.25 s.
    private static readonly string Fade = $$$"""
        {"kind":"data","type":"AnimatorController","fields":{
          "Parameters":[{"Name":"walk","Type":"Bool"}],
          "Layers":[{"Name":"Base","States":[
            {"Name":"idle","Clip":{"asset":"$/idle.json"},"Behaviours":[{{{Rec("idle")}}}],
             "Transitions":[{"Destination":"walk","Duration":0.25,"Conditions":[{"Parameter":"walk","Mode":"If"}]}]},
            {"Name":"walk","Clip":{"asset":"$/walk.json"},"Behaviours":[{{{Rec("walk")}}}]}]}]}}
        """;

    /// <summary>
    /// With frames of 0.1 s these lengths fix when states end. A state entered in a frame starts at
    /// 0 and advances from the next one on. The attack of 0.25 s is at 0.2 s two frames after its
    /// entry and past its end at 0.3 s on the third; walk completes its 0.5 s on the fifth.
    /// </summary>
    private readonly TestEngine _t = new();
    private readonly AnimationBundle _bundle = new(
        ("idle", Clip(1, loop: true)), ("walk", Clip(0.5f, loop: true)), ("attack", Clip(0.25f, loop: false)),
        ("character", Character), ("mirror", Mirror), ("fade", Fade));

    public void Dispose()
    {
        _bundle.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Frames of 0.1 s. Each frame: what is changed before it ("walk=1", "walk=0", "attack!", "play idle"), then the
    /// states per layer after it ("a>b" while a blends into b) and the behaviour calls it made, in order.
    /// </summary>
    public static TheoryData<string, string[], string[]> Runs => new()
    {
        {
            // A trigger is consumed by the transition that tests it: one swing, not one per frame.
            "character",
            ["attack!", "", "", "", ""],
            [
                "idle,attack | 0 enter idle, 0 update idle, 1 enter none, 1 exit none, 1 enter attack, 1 update attack",
                "idle,attack | 0 update idle, 1 update attack",
                "idle,attack | 0 update idle, 1 update attack",
                "idle,none | 0 update idle, 1 exit attack, 1 enter none, 1 update none",
                "idle,none | 0 update idle, 1 update none",
            ]
        },
        {
            // A bool leaves walk only once its cycle (0.5 s) is complete.
            "character",
            ["walk=1", "walk=0", "", "", "", ""],
            [
                "walk,none | 0 enter idle, 0 exit idle, 0 enter walk, 0 update walk, 1 enter none, 1 update none",
                "walk,none | 0 update walk, 1 update none",
                "walk,none | 0 update walk, 1 update none",
                "walk,none | 0 update walk, 1 update none",
                "walk,none | 0 update walk, 1 update none",
                "idle,none | 0 exit walk, 0 enter idle, 0 update idle, 1 update none",
            ]
        },
        {
            // Two layers in states of the same name each hear their own enter and exit.
            "mirror",
            ["", "run=1", "run=0"],
            [
                "rest,rest | 0 enter rest, 0 update rest, 1 enter rest, 1 update rest",
                "run,run | 0 exit rest, 0 enter run, 0 update run, 1 exit rest, 1 enter run, 1 update run",
                "rest,rest | 0 exit run, 0 enter rest, 0 update rest, 1 exit run, 1 enter rest, 1 update rest",
            ]
        },
        {
            // Playing the current state leaves it and enters it again within one update: exit, then enter.
            "character",
            ["", "play idle"],
            [
                "idle,none | 0 enter idle, 0 update idle, 1 enter none, 1 update none",
                "idle,none | 0 exit idle, 0 enter idle, 0 update idle, 1 update none",
            ]
        },
        {
            // A transition with a duration enters its destination at its start and leaves its source at its end; both update meanwhile.
            "fade",
            ["walk=1", "", "", ""],
            [
                "idle>walk | 0 enter idle, 0 enter walk, 0 update idle, 0 update walk",
                "idle>walk | 0 update idle, 0 update walk",
                "idle>walk | 0 update idle, 0 update walk",
                "walk | 0 exit idle, 0 update walk",
            ]
        },
    };

    /// <summary>
    /// Each row of Runs gives a controller, one change per frame and one expected line per frame,
    /// so the two arrays need the same length.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Layers_switch_states_and_tell_their_behaviours_in_order(string controller, string[] changes, string[] expected)
    {
        var animator = new SceneNode(_t.Engine, "actor").AddComponent<Animator>();
        animator.Controller = _bundle.Load<AnimatorController>(controller);
        var calls = new List<string>();
        // The recorders exist as soon as the controller is set. They get the list before the first
        // step, because that step already makes the first enter calls.
        foreach (var r in animator.GetBehaviours<CallRecorder>()) r.Calls = calls;
        var seen = new List<string>();
        foreach (var change in changes)
        {
            // A change is split into words, so several parameters could be set before one frame.
            // The words of "play idle" match neither form and fall through to the check after the
            // loop.
            foreach (var word in change.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (word.EndsWith('!')) animator.SetTrigger(word[..^1]);
                else if (word.Contains('=')) animator.SetBool(word[..word.IndexOf('=')], word[^1] == '1');
            }
            if (change.StartsWith("play ", StringComparison.Ordinal)) animator.Play(change[5..]);
            // Cleared after the change and before the step, so a line holds only the calls made by
            // the step. The exit and enter expected for "play idle" thus have to come from the
            // update, not from Play itself.
            calls.Clear();
            _t.Step(0.1);
            // A line reads "idle,attack | 0 update idle, 1 update attack": the states after the
            // frame, then the calls with their layer index in front.
            seen.Add($"{States(animator)} | {string.Join(", ", calls)}");
        }
        Assert.Equal(expected, seen);
        Assert.DoesNotContain(_t.Logged, e => e.Level >= Logging.LogLevel.Warning);
    }

    /// <summary>
    /// Writes one entry per layer, joined by commas, as the state's name or as "idle&gt;walk"
    /// during a blend.
    /// </summary>
    private static string States(Animator animator)
    {
        // A state info is identified by asking IsName for each of these names. Single throws when
        // none fits, so a controller with a new state name needs that name added here.
        var names = new[] { "idle", "walk", "none", "attack", "rest", "run" };
        string Name(AnimatorStateInfo info) => names.Single(info.IsName);
        return string.Join(",", Enumerable.Range(0, animator.LayerCount).Select(l =>
            animator.IsInTransition(l) ? $"{Name(animator.GetCurrentStateInfo(l))}>{Name(animator.GetNextStateInfo(l))}" : Name(animator.GetCurrentStateInfo(l))));
    }

    [Fact]
    public void A_trigger_no_transition_tests_stays_set_and_playing_restarts_the_state_time()
    {
        var animator = new SceneNode(_t.Engine, "actor").AddComponent<Animator>();
        animator.Controller = _bundle.Load<AnimatorController>("character");
        animator.SetBool("walk", true);
        // The first frame enters walk at 0 and the next two bring it to 0.2 s, which is 0.4 of its
        // 0.5 s.
        _t.Step(0.1, frames: 3);
        Assert.Equal(0.2f / 0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).Length);
        // The last argument is a normalized time: 0.5 of 0.5 s starts the state at 0.25 s. The
        // step then adds its full 0.1 s, giving 0.35 s, or 0.7 normalized.
        animator.Play("walk", 0, 0.5f);
        _t.Step(0.1);
        Assert.Equal((0.25f + 0.1f) / 0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);

        // The attack trigger is tested by the Action layer only while it rests in "none".
        animator.SetTrigger("attack");
        _t.Step(0.1);
        Assert.True(animator.GetCurrentStateInfo(1).IsName("attack"));
        // The transition that tested the trigger has reset it.
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("attack")));
        // The attack is at 0.1 s of 0.25 s after this step, so the layer stays in it. The only way
        // out of "attack" tests no parameter, so nothing uses up the trigger.
        animator.SetTrigger("attack");
        _t.Step(0.1);
        Assert.True(animator.IsTriggerSet(Animator.StringToHash("attack")));
    }

    [Fact]
    public void Each_animator_gets_its_own_behaviour_copies()
    {
        var controller = _bundle.Load<AnimatorController>("mirror");
        var a = new SceneNode(_t.Engine, "a").AddComponent<Animator>();
        var b = new SceneNode(_t.Engine, "b").AddComponent<Animator>();
        // Both animators share one controller, so recorders held in the controller itself would
        // show up in both.
        a.Controller = b.Controller = controller;
        var fromA = a.GetBehaviours<CallRecorder>();
        // Behaviours come layer by layer and, within a layer, in the order of its states, so the
        // two layers of "mirror" give the same pair of names twice.
        Assert.Equal(["rest", "run", "rest", "run"], fromA.Select(r => r.State));
        Assert.Empty(fromA.Intersect(b.GetBehaviours<CallRecorder>()));
        // The animator's recorders are not the ones the controller holds either, so what a test
        // sets on them leaves the shared asset unchanged.
        Assert.Empty(fromA.Intersect(controller.Layers.SelectMany(l => l.States).SelectMany(s => s.Behaviours).OfType<CallRecorder>()));
        // Asking again returns the same instance. Setting Calls on the result of GetBehaviours, as
        // the runs above do, relies on this.
        Assert.Same(fromA[0], a.GetBehaviours<CallRecorder>()[0]);
    }

    [Fact]
    public void A_controller_made_in_code_that_fails_its_checks_is_logged_once_and_runs_nothing()
    {
        var animator = new SceneNode(_t.Engine, "actor").AddComponent<Animator>();
        // Built directly, this controller does not pass through DataAssetReader and its checks, so
        // the fault is first met by the animator.
        animator.Controller = new AnimatorController { Name = "empty", Layers = [new() { Name = "Base" }] };
        // Three frames and a single entry in the log: the failure is remembered and not reported
        // again each frame.
        _t.Step(0.1, frames: 3);
        Assert.Single(_t.Logged, e => e.Message.Contains("Animator of 'actor': the controller 'empty' cannot run: layer 'Base' has no states"));
        // A refused controller counts as having no layers, so even index 0 is out of range.
        Assert.Equal(0, animator.LayerCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentStateInfo(0));
    }

    /// <summary>
    /// Pairs the fields of a controller with a part of the message expected for them. The rows
    /// cover unknown destinations, defaults and parameters, names used twice, a condition mode that
    /// does not suit its parameter's type, an unregistered behaviour kind and a misspelt behaviour
    /// field.
    /// </summary>
    public static TheoryData<string, string> BadControllers => new()
    {
        { """{"Parameters":[],"Layers":[{"Name":"L","States":[{"Name":"a","Transitions":[{"Destination":"b"}]}]}]}""", "leads to 'b', which is not a state of the layer" },
        { """{"Parameters":[],"Layers":[{"Name":"L","States":[{"Name":"a"},{"Name":"a"}]}]}""", "the state name 'a' is used twice" },
        { """{"Parameters":[],"Layers":[{"Name":"L","DefaultState":"z","States":[{"Name":"a"}]}]}""", "the default state 'z' is not one of its states" },
        { """{"Parameters":[],"Layers":[{"Name":"L","States":[{"Name":"a","Transitions":[{"Destination":"a","Conditions":[{"Parameter":"go","Mode":"If"}]}]}]}]}""", "names 'go', which is not a declared parameter" },
        { """{"Parameters":[{"Name":"go","Type":"Trigger"}],"Layers":[{"Name":"L","States":[{"Name":"a","Transitions":[{"Destination":"a","Conditions":[{"Parameter":"go","Mode":"Greater"}]}]}]}]}""", "'Greater' does not test the Trigger parameter 'go'" },
        { """{"Parameters":[{"Name":"x","Type":"Float"},{"Name":"x","Type":"Bool"}],"Layers":[]}""", "the parameter 'x' is declared twice" },
        { """{"Layers":[{"Name":"L","States":[{"Name":"a","Behaviours":[{"type":"Animator"}]}]}]}""", "'Animator' is not a registered kind of StateMachineBehaviour" },
        { """{"Layers":[{"Name":"L","States":[{"Name":"a","Behaviours":[{"type":"CallRecorder","fields":{"Stat":"a"}}]}]}]}""", "CallRecorder has no serialized field 'Stat'" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void Faulty_controllers_are_refused_with_the_reason(string fields, string expected)
    {
        // The fields are wrapped into a complete data document here, so a row holds only the
        // faulty part. Reading alone must throw; no animator is involved.
        var e = Assert.Throws<AuthoringException>(() => DataAssetReader.Read("bad.json",
            System.Text.Encoding.UTF8.GetBytes($$$"""{"kind":"data","type":"AnimatorController","fields":{{{fields}}}}"""), typeof(AnimatorController)));
        Assert.Contains(expected, e.Message);
        // The name passed to Read has to appear too, so that an author can tell which document is
        // at fault.
        Assert.Contains("bad.json", e.Message);
    }
}
