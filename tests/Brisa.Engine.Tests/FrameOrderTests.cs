/*
 * Pins down the order of work inside one engine frame and the arithmetic of its clocks.
 * Behaviours, hooks, tasks, the log and a recording backend all append short labels to one shared
 * journal, which a test compares with the expected sequence after stepping the engine by a chosen
 * number of seconds. Other tests count physics steps, check the wait that paces a frame, or run
 * the main loop until it stops.
 */
using System.Collections;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Loop;
using Brisa.Engine.Overlay;
using Brisa.Engine.Scene;
using Brisa.Engine.Tasks;

namespace Brisa.Engine.Tests;

public class FrameOrderTests : IDisposable
{
    /// <summary>
    /// Static so that the nested behaviours and the backend can write to it without a reference to
    /// the test. xUnit builds a new instance for each test case, and the constructor empties the
    /// list, so entries do not leak from one case into the next.
    /// </summary>
    private static readonly List<string> Journal = [];
    private readonly TestEngine _t = new();

    public FrameOrderTests() => Journal.Clear();

    public void Dispose() => _t.Dispose();

    private sealed class RecordingBackend : IEngineBackend
    {
        public void PollInput(GameEngine engine) => Journal.Add("poll");
        public void BeginRender(GameEngine engine) => Journal.Add("begin-render");
        public void EndRender(GameEngine engine) => Journal.Add("end-render");
        public void EndFrame(GameEngine engine) => Journal.Add("pace");
        public bool CloseRequested => false;
    }

    /// <summary>
    /// Touches as many frame phases as one component can: three tasks that wait on different
    /// points, a repeating invocation, a message receiver and the per-frame callbacks.
    /// </summary>
    private sealed class Phases : Behaviour
    {
        protected override void Start()
        {
            Journal.Add("Start");
            StartTask(Loop(() => null, "task-frame"));
            StartTask(Loop(() => WaitForFixedStep.Instance, "task-physics"));
            StartTask(Loop(() => WaitForEndOfFrame.Instance, "task-end"));
            // The first call is due as soon as Start has run, at 0.001 in the ordering test, and
            // the next ones every 0.01 after it.
            InvokeRepeating(nameof(Tick), 0f, 0.01f);
        }

        /// <summary>
        /// Waits before it writes, so a label marks the moment the task is resumed rather than the
        /// moment it is started.
        /// </summary>
        private static IEnumerator Loop(Func<object?> wait, string label)
        {
            while (true)
            {
                yield return wait();
                Journal.Add(label);
            }
        }

        private void Tick() => Journal.Add("invoke");

        public void OnMessage(string text) => Journal.Add("message:" + text);

        // Exceptions in callbacks are caught by the engine, so the clock checks go into the journal.
        protected override void FixedUpdate() =>
            Journal.Add(Engine.Time.InFixedStep && Engine.Time.Time <= Engine.Time.FrameTime ? "FixedUpdate" : "FixedUpdate off the physics clock");

        protected override void Update() => Journal.Add("Update");
        protected override void LateUpdate() => Journal.Add("LateUpdate");
        protected override void OnGui(ImmediateGui gui) => Journal.Add("OnGui");
    }

    private sealed class Doomed : Behaviour
    {
        protected override void OnDisable() => Journal.Add("OnDisable");
        protected override void OnDestroy() => Journal.Add("OnDestroy");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order_with_physics_catch_up()
    {
        var e = _t.Engine;
        e.Backend = new RecordingBackend();
        e.Time.FixedDeltaTime = 0.02;
        // Registers one participant for each hook, so a hook added to the enum later shows up in
        // the journal and fails the comparison until it is given its place.
        foreach (var hook in Enum.GetValues<FrameHook>())
            e.Hooks.Register(hook, _ => Journal.Add("hook:" + hook));
        void Subscriber(LogEntry entry) => Journal.Add("log:" + entry.Message);
        Log.Subscribe(Subscriber);
        try
        {
            var node = new SceneNode("Target");
            node.AddComponent<Phases>();
            e.Step(0.001); // Start; too short for a physics step
            Assert.Equal(0, e.Time.FixedTime);
            // Drops the entries of the warm-up frame, including Start and the first invocation, so
            // that the journal holds the second frame alone.
            Journal.Clear();

            var doomed = new SceneNode("Doomed").AddComponent<Doomed>();
            // Destroyed before the frame begins, yet OnDisable and OnDestroy are expected only
            // after LateUpdate: destruction is deferred to that point.
            EngineObject.Destroy(doomed.Node);
            e.Messages.Post("Target", "OnMessage", "hi");
            Log.Info("queued");
            e.Step(0.045); // 0.046 in all: physics steps at 0.02 and 0.04

            string[] physicsStep = ["FixedUpdate", "hook:PhysicsWorldStep", "hook:PhysicsContacts", "task-physics"];
            string[] expected =
            [
                "poll", "hook:Input", "message:hi", "log:queued",
                .. physicsStep, .. physicsStep,
                "hook:PointerDispatch", "Update", "task-frame",
                "invoke", "invoke", "invoke", "invoke", // due at 0.011, 0.021, 0.031, 0.041
                "hook:Animation", "LateUpdate", "OnDisable", "OnDestroy",
                "hook:LayoutRebuild", "hook:MeshRebuild", "begin-render", "hook:CameraRender", "hook:OverlayRender",
                "OnGui", "end-render", "task-end", "pace",
            ];
            Assert.Equal(expected, Journal);
            // Two whole steps of 0.02 fit into 0.046; the remaining 0.006 is carried over to the
            // next frame.
            Assert.Equal(0.04, e.Time.FixedTime, 9);
        }
        finally { Log.Unsubscribe(Subscriber); }
    }

    private sealed class Spawner : Behaviour
    {
        protected override void Start() => Journal.Add("spawner:Start");
        protected override void FixedUpdate()
        {
            Journal.Add("spawner:FixedUpdate");
            // The second physics step of the frame finds the component already there, so just one
            // is added.
            if (Node.GetComponent<Spawned>() is null) Node.AddComponent<Spawned>();
        }
        protected override void Update() => Journal.Add("spawner:Update");
    }

    private sealed class Spawned : Behaviour
    {
        protected override void Start() => Journal.Add("spawned:Start");
        protected override void FixedUpdate() => Journal.Add("spawned:FixedUpdate");
        protected override void Update() => Journal.Add("spawned:Update");
    }

    /// <summary>
    /// A frame of 0.045 has two physics steps, and the new component is made in the first. It gets
    /// no FixedUpdate in the second, as it has not started yet; its Start comes after the physics
    /// steps and before the Updates.
    /// </summary>
    [Fact]
    public void A_component_starts_before_its_first_physics_step_and_one_made_in_a_step_before_update()
    {
        _t.Engine.Time.FixedDeltaTime = 0.02;
        new SceneNode("Spawner").AddComponent<Spawner>();
        _t.Engine.Step(0.045);
        Assert.Equal(
            ["spawner:Start", "spawner:FixedUpdate", "spawner:FixedUpdate", "spawned:Start", "spawner:Update", "spawned:Update"],
            Journal);
    }

    /// <summary>
    /// The number of steps is the count of whole 0.02 intervals in the frame. The boundary is
    /// inclusive: 0.019 gives none, while exactly 0.02 gives one.
    /// </summary>
    [Theory]
    [InlineData(0.045, 2)]
    [InlineData(0.01, 0)]
    [InlineData(0.019, 0)]
    [InlineData(0.02, 1)]
    [InlineData(0.06, 3)]
    public void Physics_steps_per_frame_follow_the_fixed_step(double frame, int steps)
    {
        var e = _t.Engine;
        e.Time.FixedDeltaTime = 0.02;
        int counted = 0;
        e.Hooks.Register(FrameHook.PhysicsWorldStep, _ => counted++);
        e.Step(frame);
        Assert.Equal(steps, counted);
    }

    [Fact]
    public void The_physics_clock_never_runs_ahead_of_the_frame_clock()
    {
        var e = _t.Engine;
        e.Time.FixedDeltaTime = 0.02;
        // The fixed seed makes the sequence of frame lengths, each below 0.05, repeat from run to
        // run, so a failure can be reproduced.
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            e.Step(random.NextDouble() * 0.05);
            double gap = e.Time.FrameTime - e.Time.FixedTime;
            // A negative gap would mean physics had run ahead, and a gap of a full 0.02 would mean
            // a due step was missed. The tiny margin keeps the upper bound strictly below one
            // step.
            Assert.InRange(gap, 0, 0.02 - 1e-12);
        }
    }

    [Fact]
    public void A_long_frame_is_cut_to_the_maximum_frame_length()
    {
        var e = _t.Engine;
        e.Time.FixedDeltaTime = 0.02;
        e.Time.MaximumDeltaTime = 0.1;
        int counted = 0;
        e.Hooks.Register(FrameHook.PhysicsWorldStep, _ => counted++);
        // Five seconds would need 250 physics steps. Cut to 0.1 it needs five, and the frame clock
        // moves on by the shortened length too.
        e.Step(5.0);
        Assert.Equal(5, counted);
        Assert.Equal(0.1, e.Time.FrameTime, 9);
    }

    [Fact]
    public void Hook_participants_run_by_order_then_registration_and_can_leave()
    {
        var e = _t.Engine;
        Action<GameEngine> late = _ => Journal.Add("late");
        // Kept in a variable because Unregister needs the same delegate to find the entry.
        e.Hooks.Register(FrameHook.Animation, late, order: 10);
        e.Hooks.Register(FrameHook.Animation, _ => Journal.Add("first"), order: -1);
        e.Hooks.Register(FrameHook.Animation, _ => throw new InvalidOperationException("hook failed"));
        e.Hooks.Register(FrameHook.Animation, _ => Journal.Add("second"));
        _t.Step();
        Assert.True(e.Hooks.Unregister(FrameHook.Animation, late));
        _t.Step();
        // Order -1 runs first, the two default entries next as registered, and 10 last. The one
        // that throws is logged once in each of the two frames and does not stop those after it.
        Assert.Equal(["first", "second", "late", "first", "second"], Journal);
        Assert.Equal(2, _t.Logged.Count(l => l.Level == LogLevel.Exception && l.Message.Contains("hook failed")));
    }

    /// <summary>
    /// The wait is the frame's budget less the time already used: 33.333 - 10 = 23.333 ms at 30
    /// fps. A frame over its budget waits 0, and so does a rate of zero or below, which has no
    /// budget.
    /// </summary>
    [Theory]
    [InlineData(0.010, 30, 23.333)]
    [InlineData(0.040, 30, 0)]
    [InlineData(0.005, 60, 11.667)]
    [InlineData(0.005, -1, 0)]
    [InlineData(0.0, 0, 0)]
    public void Pacing_waits_out_the_rest_of_the_frame(double frameSeconds, int fps, double expectedMs)
    {
        Assert.Equal(expectedMs, FramePacer.WaitAfter(frameSeconds, fps).TotalMilliseconds, 2);
    }

    [Fact]
    public void Run_steps_until_the_frame_limit_or_a_close_request()
    {
        var backend = new HeadlessBackend();
        Assert.Equal(3, _t.Engine.Run(backend, maxFrames: 3));
        Assert.Equal(3, _t.Engine.Time.FrameCount);
        // Reaching the frame limit ends Run without counting as a request to quit, so the same
        // engine can be run again.
        Assert.False(_t.Engine.QuitRequested);
        _t.Engine.Hooks.Register(FrameHook.Animation, _ => backend.RequestClose());
        // The close request comes in the middle of a frame, which is still finished and counted.
        // The result is the number of frames of this run, not the engine's total.
        Assert.Equal(1, _t.Engine.Run(backend));
        Assert.True(_t.Engine.QuitRequested);
    }
}
