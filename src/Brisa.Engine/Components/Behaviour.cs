using System.Collections;
using Brisa.Engine.Overlay;
using Brisa.Engine.Tasks;

namespace Brisa.Engine.Components;

/// <summary>
/// A component with an enabled flag, per-frame callbacks (Start, FixedUpdate, Update, LateUpdate,
/// OnGui), resumable tasks and timed invocations.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Started;
    internal PhaseMask Phases;

    /// <summary>Whether the behaviour wants to be live; changing it runs OnEnable/OnDisable at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) Refresh();
        }
    }

    internal override bool WantsLive => _enabled;

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    /// <summary>True when per-frame callbacks may run: started and live.</summary>
    internal bool Runs => Live & Started;

    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    /// <summary>Immediate-mode GUI, once per frame in the overlay phase.</summary>
    protected virtual void OnGui(ImmediateGui gui) { }

    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGui(ImmediateGui gui) => OnGui(gui);

    /// <summary>Starts a task; it runs at once up to its first wait.</summary>
    public EngineTask StartTask(IEnumerator routine) => Engine.Tasks.Start(this, routine);

    /// <summary>Stops one task of this behaviour.</summary>
    public void StopTask(EngineTask? task)
    {
        if (task is not null && task.Owner == this) task.Stop();
    }

    /// <summary>Stops every task of this behaviour.</summary>
    public void StopAllTasks() => Engine.Tasks.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="method"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string method, float delay) => Engine.Tasks.Invoke(this, method, delay, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/>, then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(string method, float delay, float rate)
    {
        if (!(rate > 0f))
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "a repeating invocation needs a positive rate");
        Engine.Tasks.Invoke(this, method, delay, rate);
    }

    /// <summary>Cancels every pending invocation, or only those of <paramref name="method"/>.</summary>
    public void CancelInvoke(string? method = null) => Engine.Tasks.CancelInvoke(this, method);

    /// <summary>True when an invocation (of <paramref name="method"/>, or any) is pending.</summary>
    public bool IsInvoking(string? method = null) => Engine.Tasks.IsInvoking(this, method);

    internal override void WentNotLive()
    {
        // Tasks end with the node's activity, not with the enabled flag.
        if (!Node.ActiveInHierarchy || IsDestroyPending) Engine.Tasks.StopAll(this);
    }
}
