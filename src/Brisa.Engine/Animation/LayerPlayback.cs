using Brisa.Engine.Logging;

namespace Brisa.Engine.Animation;

/// <summary>
/// One layer of one animator at run time: its current state, the state it blends into during a transition, their
/// times and the behaviour copies of its states.
/// </summary>
/// <remarks>
/// One update, in order: a pending <see cref="Animator.Play(int, int, float)"/> leaves the current state (and the one
/// blended into) and enters the named one; the states' times advance and their clips fire their events; a running
/// transition that has lasted its duration leaves its source; otherwise the first transition of the current state whose
/// conditions hold (and exit time has come) is taken, its triggers are consumed, and the destination is entered (with
/// no duration the source is left first, so a state left and entered again within the update hears exit, then enter);
/// then every state still playing hears update. A transition is not interrupted, and one starts per layer and update.
/// </remarks>
internal sealed class LayerPlayback
{
    private readonly Animator _animator;
    private readonly int _index;
    private readonly StateRuntime[] _states;
    private readonly int _default;
    private int _current = -1, _next = -1, _pending = -1;
    private double _time, _nextTime, _transitionElapsed;
    private float _transitionDuration, _pendingNormalized;

    internal sealed class StateRuntime(AnimatorState state, ClipBinding? binding, StateMachineBehaviour[] behaviours)
    {
        public readonly AnimatorState State = state;
        public readonly int Hash = state.ShortNameHash;
        public readonly float Length = state.Clip is { Length: > 0 } c ? c.Length : 1f;
        public readonly ClipBinding? Binding = binding;
        public readonly StateMachineBehaviour[] Behaviours = behaviours;
        public TransitionRuntime[] Transitions = [];
    }

    internal sealed class TransitionRuntime(int destination, AnimatorTransition t, (ParameterSlot Slot, AnimatorConditionMode Mode, float Threshold)[] conditions)
    {
        public readonly int Destination = destination;
        public readonly bool HasExitTime = t.HasExitTime;
        public readonly float ExitTime = t.ExitTime;
        public readonly float Duration = t.Duration;
        public readonly (ParameterSlot Slot, AnimatorConditionMode Mode, float Threshold)[] Conditions = conditions;
    }

    public LayerPlayback(Animator animator, int index, AnimatorLayer layer, PoseMixer mixer, Func<string, ParameterSlot> slotOf)
    {
        _animator = animator;
        _index = index;
        Layer = layer;
        _states = [.. layer.States.Select(s => new StateRuntime(s, s.Clip is null ? null : mixer.Bind(s.Clip), [.. s.Behaviours.Select(b => b.Copy())]))];
        foreach (var s in _states)
            s.Transitions = [.. s.State.Transitions.Select(t => new TransitionRuntime(IndexOf(t.Destination), t,
                [.. t.Conditions.Select(c => (slotOf(c.Parameter), c.Mode, c.Threshold))]))];
        _default = layer.DefaultState.Length > 0 ? IndexOf(layer.DefaultState) : 0;
        Weight = index == 0 ? 1 : layer.Weight;
    }

    private int IndexOf(string name) => Array.FindIndex(_states, s => s.State.Name == name);

    public AnimatorLayer Layer { get; }

    /// <summary>The layer's weight; the first layer's stays 1.</summary>
    public float Weight { get; set; }

    public IEnumerable<StateMachineBehaviour> Behaviours => _states.SelectMany(s => s.Behaviours);

    public bool InTransition => _next >= 0;

    public AnimatorStateInfo CurrentInfo => _current < 0 ? Info(_states[_default], 0) : Info(_states[_current], _time);

    public AnimatorStateInfo NextInfo => _next < 0 ? default : Info(_states[_next], _nextTime);

    /// <summary>Finds a state by hash; answers whether this layer has it.</summary>
    public bool HasState(int hash) => Array.FindIndex(_states, s => s.Hash == hash) >= 0;

    /// <summary>Asks the next update to play the state of <paramref name="hash"/> from <paramref name="normalizedTime"/>.</summary>
    public void RequestPlay(int hash, float normalizedTime)
    {
        _pending = Array.FindIndex(_states, s => s.Hash == hash);
        _pendingNormalized = normalizedTime;
    }

    public void Update(float dt)
    {
        if (_pending >= 0)
        {
            if (_next >= 0) Exit(_next, _nextTime);
            if (_current >= 0) Exit(_current, _time);
            (_current, _next, _pending) = (_pending, -1, -1);
            _time = _pendingNormalized * _states[_current].Length;
            Enter(_current, _time);
        }
        else if (_current < 0) Enter(_current = _default, _time = 0);
        Advance(_current, ref _time, dt);
        if (_next >= 0)
        {
            Advance(_next, ref _nextTime, dt);
            _transitionElapsed += dt;
            if (_transitionElapsed >= _transitionDuration)
            {
                Exit(_current, _time);
                (_current, _time, _next) = (_next, _nextTime, -1);
            }
        }
        else TryTransition();
        Tell(_current, _time, Call.Update);
        if (_next >= 0) Tell(_next, _nextTime, Call.Update);
    }

    private void Advance(int state, ref double time, float dt)
    {
        var s = _states[state];
        double before = time;
        time += dt * s.State.Speed;
        if (s.State.Clip is { } clip) ClipEvents.Fire(clip, before, time, _animator.Node);
    }

    private void TryTransition()
    {
        var state = _states[_current];
        foreach (var t in state.Transitions)
        {
            if (t.HasExitTime && _time / state.Length < t.ExitTime) continue;
            if (!Holds(t)) continue;
            foreach (var (slot, _, _) in t.Conditions)
                if (slot.Declared.Type == AnimatorParameterType.Trigger) slot.Value = 0;
            if (t.Duration > 0)
            {
                (_next, _nextTime, _transitionElapsed, _transitionDuration) = (t.Destination, 0, 0, t.Duration);
                Enter(_next, 0);
            }
            else
            {
                Exit(_current, _time);
                (_current, _time) = (t.Destination, 0);
                Enter(_current, 0);
            }
            return;
        }
    }

    private static bool Holds(TransitionRuntime t)
    {
        foreach (var (slot, mode, threshold) in t.Conditions)
        {
            double v = slot.Value;
            bool ok = mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > threshold,
                AnimatorConditionMode.Less => v < threshold,
                AnimatorConditionMode.Equals => v == (int)threshold,
                _ => v != (int)threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Adds this layer's states to the mixer, weighted by the transition's progress.</summary>
    public void Sample(PoseMixer mixer)
    {
        mixer.BeginLayer();
        float blend = _next >= 0 && _transitionDuration > 0 ? (float)Math.Min(1, _transitionElapsed / _transitionDuration) : 0;
        if (_current >= 0 && _states[_current].Binding is { } a) mixer.Sample(a, a.Clip.LocalTime(_time), 1 - blend);
        if (_next >= 0 && _states[_next].Binding is { } b) mixer.Sample(b, b.Clip.LocalTime(_nextTime), blend);
        mixer.EndLayer(Weight, Layer.Blending == LayerBlending.Additive);
    }

    private enum Call { Enter, Update, Exit }

    private void Enter(int state, double time) => Tell(state, time, Call.Enter);

    private void Exit(int state, double time) => Tell(state, time, Call.Exit);

    private void Tell(int state, double time, Call call)
    {
        var s = _states[state];
        if (s.Behaviours.Length == 0) return;
        var info = Info(s, time);
        foreach (var b in s.Behaviours)
        {
            try
            {
                switch (call)
                {
                    case Call.Enter: b.OnStateEnter(_animator, info, _index); break;
                    case Call.Update: b.OnStateUpdate(_animator, info, _index); break;
                    default: b.OnStateExit(_animator, info, _index); break;
                }
            }
            catch (Exception e) { Log.Exception(e, _animator); }
        }
    }

    private static AnimatorStateInfo Info(StateRuntime s, double time) => new(s.Hash, (float)(time / s.Length), s.Length);
}
