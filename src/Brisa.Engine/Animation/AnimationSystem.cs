using System.Runtime.CompilerServices;
using Brisa.Engine.Loop;

namespace Brisa.Engine.Animation;

/// <summary>
/// The animation of one engine. Each frame, in the animation phase (after task resumption, before LateUpdate): the
/// clip-player graphs advance by the frame's game time, then the animators in normal update mode, then the legacy
/// clip players. Animators in physics mode advance in every physics step by the fixed step, after FixedUpdate and
/// before the world step. Members join when enabled and leave when disabled; within a phase they run in joining order.
/// </summary>
internal sealed class AnimationSystem
{
    private static readonly ConditionalWeakTable<GameEngine, AnimationSystem> Systems = [];

    private readonly Members<Animator> _normal = new(), _physics = new();
    private readonly Members<LegacyAnimation> _legacy = new();
    private readonly Members<Playables.PlayableGraph> _graphs = new();

    private AnimationSystem(GameEngine engine)
    {
        engine.Hooks.Register(FrameHook.Animation, e =>
        {
            float dt = (float)e.Time.FrameDelta;
            _graphs.Run(dt, static (g, t) => g.Advance(t));
            _normal.Run(dt, static (a, t) => a.Advance(t));
            _legacy.Run(dt, static (l, t) => l.Advance(t));
        });
        // Before the world step, whose participants register at order 0.
        engine.Hooks.Register(FrameHook.PhysicsWorldStep, e => _physics.Run((float)e.Time.FixedDeltaTime, static (a, t) => a.Advance(t)), order: -100);
    }

    public static AnimationSystem For(GameEngine engine) => Systems.GetValue(engine, e => new AnimationSystem(e));

    public void Add(Animator a) => (a.UpdateMode == AnimatorUpdateMode.AnimatePhysics ? _physics : _normal).Add(a);
    public void Remove(Animator a) => (a.UpdateMode == AnimatorUpdateMode.AnimatePhysics ? _physics : _normal).Remove(a);
    public void Add(LegacyAnimation a) => _legacy.Add(a);
    public void Remove(LegacyAnimation a) => _legacy.Remove(a);
    public void Add(Playables.PlayableGraph g) => _graphs.Add(g);
    public void Remove(Playables.PlayableGraph g) => _graphs.Remove(g);

    /// <summary>Members of one phase; those leaving while the phase runs are dropped after it, without allocating per frame.</summary>
    private sealed class Members<T> where T : class
    {
        private readonly List<T> _items = [];
        private readonly List<T> _leaving = [];
        private bool _running;

        public void Add(T item)
        {
            _leaving.Remove(item);
            if (!_items.Contains(item)) _items.Add(item);
        }

        public void Remove(T item)
        {
            if (_running) _leaving.Add(item);
            else _items.Remove(item);
        }

        public void Run(float dt, Action<T, float> step)
        {
            _running = true;
            try
            {
                for (int i = 0; i < _items.Count; i++)
                {
                    var item = _items[i];
                    if (_leaving.Count > 0 && _leaving.Contains(item)) continue;
                    try { step(item, dt); }
                    catch (Exception e) { Logging.Log.Exception(e, item); }
                }
            }
            finally
            {
                _running = false;
                foreach (var item in _leaving) _items.Remove(item);
                _leaving.Clear();
            }
        }
    }
}
