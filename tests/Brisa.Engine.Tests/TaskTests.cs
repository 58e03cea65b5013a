using System.Collections;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.Tasks;

namespace Brisa.Engine.Tests;

public class TaskTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly List<string> _journal = [];
    private readonly Runner _runner;

    public TaskTests()
    {
        _t.Engine.Time.FixedDeltaTime = 0.02;
        _runner = new SceneNode("Runner").AddComponent<Runner>();
        _runner.Journal = _journal;
    }

    public void Dispose() => _t.Dispose();

    private sealed class Runner : Behaviour
    {
        public List<string> Journal = [];
        public void Note(string label) => Journal.Add($"{label}@{Engine.Time.FrameCount}");
        public void Ping() => Note("ping");
    }

    private sealed class Operation : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1 : 0;
    }

    private IEnumerator Steps(params object?[] waits)
    {
        _runner.Note("start");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _runner.Note("after" + i);
        }
    }

    /// <summary>Each case: waits the task yields, the frame length, frames to run, and the expected "label@frame" record.</summary>
    public static TheoryData<string, Func<TaskTests, IEnumerator>, double, int, string> Cases() => new()
    {
        { "next frame", t => t.Steps(null, null), 0.1, 3, "start@0 after0@1 after1@2" },
        { "scaled seconds", t => t.Steps(new WaitForSeconds(0.5f)), 0.1, 7, "start@0 after0@5" },
        { "zero seconds still waits a frame", t => t.Steps(new WaitForSeconds(0f)), 0.1, 2, "start@0 after0@1" },
        { "unscaled seconds", t => t.Steps(new WaitForSecondsUnscaled(0.3f)), 0.1, 5, "start@0 after0@3" },
        { "end of frame", t => t.Steps(WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance), 0.1, 3, "start@0 after0@1 after1@2" },
        { "next physics step", t => t.Steps(WaitForFixedStep.Instance), 0.01, 3, "start@0 after0@2" },
        { "condition", t => t.Steps(new WaitUntil(() => t._t.Engine.Time.FrameCount >= 3)), 0.1, 5, "start@0 after0@3" },
        { "nested iterator resumes the outer task when it ends", t => t.Outer(t.Steps(null, null)), 0.1, 4,
            "outer@0 start@0 after0@1 after1@2 outer-after@2" },
        { "nested iterator that never waits", t => t.Outer(t.Steps()), 0.1, 1, "outer@0 start@0 outer-after@0" },
        { "waiting on another task", t => t.Outer(t._runner.StartTask(t.Steps([null]))), 0.1, 3,
            "start@0 outer@0 after0@1 outer-after@1" },
    };

    private IEnumerator Outer(object? inner)
    {
        _runner.Note("outer");
        yield return inner;
        _runner.Note("outer-after");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tasks_resume_when_their_wait_is_over(string name, Func<TaskTests, IEnumerator> routine, double frame, int frames, string expected)
    {
        _runner.StartTask(routine(this));
        _t.Step(frame, frames);
        Assert.True(expected == string.Join(" ", _journal), $"{name}: {string.Join(" ", _journal)}");
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_unscaled_ones()
    {
        _runner.StartTask(Steps(new WaitForSeconds(0.2f)));
        _runner.StartTask(Steps(new WaitForSecondsUnscaled(0.2f)));
        _t.Engine.Time.TimeScale = 0;
        _t.Step(0.1, 10);
        Assert.Equal("start@0 start@0 after0@2", string.Join(" ", _journal));
        _t.Engine.Time.TimeScale = 1;
        _t.Step(0.1, 2);
        Assert.Equal("start@0 start@0 after0@2 after0@12", string.Join(" ", _journal));
    }

    [Fact]
    public void An_async_operation_resumes_the_task_in_the_frame_after_it_is_done()
    {
        var op = new Operation();
        _runner.StartTask(Steps(op));
        _t.Step(0.1, 3);
        op.IsDone = true;
        _t.Step(0.1, 2);
        Assert.Equal("start@0 after0@4", string.Join(" ", _journal));
    }

    [Fact]
    public void A_completed_operation_resumes_waiters_and_tells_late_listeners_at_once()
    {
        var op = new AsyncOperation();
        var heard = new List<float>();
        op.Completed += o => heard.Add(o.Progress);
        _runner.StartTask(Steps(op));
        op.ReportProgress(0.4f);
        _t.Step();
        Assert.Equal(0.4f, op.Progress);
        op.Complete();
        op.Complete();
        op.Completed += o => heard.Add(-1);
        _t.Step();
        Assert.Equal([1f, -1f], heard);
        Assert.Equal("start@0 after0@2", string.Join(" ", _journal));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Operations_completed_later_stay_not_done_for_their_latency(int latency, int doneAtFrame)
    {
        _t.Engine.Tasks.OperationLatencyFrames = latency;
        var worked = new List<int>();
        var op = _t.Engine.Tasks.CompleteLater(new AsyncOperation(), () => worked.Add(_t.Engine.Time.FrameCount));
        _runner.StartTask(Steps(op));
        for (int frame = 1; frame <= 4; frame++)
        {
            _t.Step();
            Assert.Equal(frame >= doneAtFrame, op.IsDone);
        }
        Assert.Equal([doneAtFrame], worked);
        Assert.Equal($"start@0 after0@{doneAtFrame}", string.Join(" ", _journal));
    }

    [Fact]
    public void Stop_one_stop_all_and_stop_on_destroy()
    {
        var one = _runner.StartTask(Steps(null, null, null));
        var other = _runner.StartTask(Steps(null, null, null));
        _t.Step();
        _runner.StopTask(one);
        Assert.True(one.IsDone && one.WasStopped);
        _t.Step();
        Assert.Equal("start@0 start@0 after0@1 after0@1 after1@2", string.Join(" ", _journal));

        _runner.StopAllTasks();
        Assert.True(other.IsDone);
        _t.Step();
        Assert.Equal(0, _t.Engine.Tasks.RunningCount);

        var nested = _runner.StartTask(Outer(Steps(null, null)));
        EngineObject.Destroy(_runner.Node);
        _t.Step(); // the task still runs this frame; destruction comes after
        _journal.Clear();
        _t.Step(frames: 3);
        Assert.Empty(_journal);
        Assert.True(nested.IsDone);
        Assert.Equal(0, _t.Engine.Tasks.RunningCount);
    }

    [Fact]
    public void Deactivating_the_node_stops_its_tasks_but_disabling_the_behaviour_does_not()
    {
        var kept = _runner.StartTask(Steps(null, null));
        _runner.Enabled = false;
        _t.Step();
        Assert.False(kept.IsDone);
        _runner.Enabled = true;
        var lost = _runner.StartTask(Steps(null, null));
        _runner.Node.SetActive(false);
        Assert.True(lost.IsDone);
        Assert.True(kept.IsDone);
    }

    [Fact]
    public void An_exception_inside_a_task_is_logged_and_ends_it()
    {
        var task = _runner.StartTask(Failing());
        _t.Step(frames: 2);
        Assert.True(task.IsDone);
        Assert.Contains(_t.Logged, e => e.Level == LogLevel.Exception && e.Message.Contains("task broke"));
        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("task broke");
        }
    }

    [Fact]
    public void Delayed_and_repeating_invocations_with_cancel()
    {
        _runner.Invoke(nameof(Runner.Ping), 0.25f);
        Assert.True(_runner.IsInvoking(nameof(Runner.Ping)));
        _t.Step(0.1, 5);
        Assert.Equal("ping@3", string.Join(" ", _journal));
        Assert.False(_runner.IsInvoking());

        _journal.Clear();
        _runner.InvokeRepeating(nameof(Runner.Ping), 0f, 0.03f);
        _t.Step(0.03, 3);
        // Due at 0.50 (set between frames), 0.53, 0.56, 0.59: the first frame catches up two periods.
        Assert.Equal("ping@6 ping@6 ping@7 ping@8", string.Join(" ", _journal));
        _runner.CancelInvoke(nameof(Runner.Ping));
        Assert.False(_runner.IsInvoking(nameof(Runner.Ping)));
        _t.Step(0.03, 3);
        Assert.Equal(4, _journal.Count);
    }

    [Fact]
    public void Deactivating_the_node_keeps_invocations_and_destroying_it_cancels_them()
    {
        _runner.InvokeRepeating(nameof(Runner.Ping), 0f, 0.1f);
        _runner.Node.SetActive(false);
        _t.Step(0.1);
        Assert.True(_runner.IsInvoking());
        Assert.Equal("ping@1 ping@1", string.Join(" ", _journal));
        EngineObject.Destroy(_runner.Node);
        _t.Step(0.1);
        Assert.False(_runner.IsInvoking());
        _t.Step(0.1);
        Assert.Equal(3, _journal.Count);
    }

    [Fact]
    public void A_task_cannot_start_on_an_inactive_node()
    {
        _runner.Node.SetActive(false);
        var task = _runner.StartTask(Steps(null, null));
        Assert.True(task.IsDone);
        Assert.Empty(_journal);
        _t.Step();
        Assert.True(_t.LoggedError("'Runner' is inactive"));
    }

    [Fact]
    public void Invoking_an_unknown_method_logs_an_error()
    {
        _runner.Invoke("Missing", 0);
        _t.Step();
        Assert.True(_t.LoggedError("'Missing'"));
        Assert.Throws<ArgumentOutOfRangeException>(() => _runner.InvokeRepeating(nameof(Runner.Ping), 0, 0));
    }
}
