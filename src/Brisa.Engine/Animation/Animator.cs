using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its node: parameters (floats, integers, bools and triggers, addressed by
/// name or by <see cref="StringToHash"/>), layered state machines whose state behaviours hear enter, update and exit,
/// the clips of the playing states, and the clip-player outputs bound to it. It advances once a frame after task
/// resumption and before LateUpdate (or in each physics step, see <see cref="UpdateMode"/>) by its speed times the
/// game time, only while enabled. Setting a parameter that is not declared, or through the wrong kind, raises.
/// </summary>
/// <remarks>
/// On one node the layers of the state machine are laid down first, in order, then the outputs bound to the animator
/// in the order they were made: an override output at weight 1 replaces what it drives (the last one wins), an additive
/// one adds its clip's change since its start. Playing a recording backwards is not supported: <see cref="StartPlayback"/>
/// says so in the log, and a negative speed holds the animator still.
/// </remarks>
[Authorable]
public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, ParameterSlot> _slots = [];
    private List<AnimatorParameter> _parameters = [];
    private AnimatorController? _controller;
    private LayerPlayback[]? _layers;
    private PoseMixer? _mixer;
    private float _speed = 1;
    private AnimatorUpdateMode _updateMode;
    private AnimatorCullingMode _cullingMode;
    private List<Renderer>? _renderers;

    /// <summary>The clip-player outputs bound to this animator, in the order they were made.</summary>
    internal readonly List<Playables.AnimationPlayableOutput> Outputs = [];

    /// <summary>The declared parameters; assigning a list replaces every value with its default.</summary>
    [Serialized]
    public List<AnimatorParameter> Parameters
    {
        get => _parameters;
        set
        {
            _parameters = value ?? [];
            _slots.Clear();
            foreach (var p in _parameters) AddSlot(p);
            _layers = null;
        }
    }

    /// <summary>The state machines run; assigning one declares its parameters anew (with their defaults) and restarts every layer in its default state.</summary>
    [Serialized]
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Parameters = value is null ? [] : [.. value.Parameters.Select(p => new AnimatorParameter { Name = p.Name, Type = p.Type, Default = p.Default })];
        }
    }

    /// <summary>Multiplies the time the state machine advances by; below 0 it holds still.</summary>
    [Serialized]
    public float Speed
    {
        get => _speed;
        set
        {
            if (value < 0 && _speed >= 0) Log.Warning($"Animator of '{Name}': a negative speed ({value}) would play backwards, which is not supported; the animator holds still.");
            _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "an animator speed is a finite number");
        }
    }

    [Serialized]
    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set
        {
            if (_updateMode == value) return;
            bool registered = IsActiveAndEnabled;
            if (registered) AnimationSystem.For(Engine).Remove(this);
            _updateMode = value;
            if (registered) AnimationSystem.For(Engine).Add(this);
        }
    }

    [Serialized]
    public AnimatorCullingMode CullingMode
    {
        get => _cullingMode;
        set
        {
            _cullingMode = value;
            _renderers = null;
        }
    }

    /// <summary>The id of a parameter or state name: 32-bit FNV-1a over its UTF-16 code units, as a signed integer.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return unchecked((int)h);
    }

    /// <summary>Declares one more parameter; a name already declared raises.</summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter { Name = name, Type = type, Default = defaultValue };
        AddSlot(p);
        _parameters.Add(p);
    }

    private void AddSlot(AnimatorParameter p)
    {
        int hash = StringToHash(p.Name);
        if (!_slots.TryAdd(hash, new ParameterSlot(p)))
            throw new ArgumentException($"animator parameter '{p.Name}' is declared twice (or shares its hash {hash} with '{_slots[hash].Declared.Name}')");
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => Find(id, AnimatorParameterType.Float).Value = value;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => (float)Find(id, AnimatorParameterType.Float).Value;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => Find(id, AnimatorParameterType.Int).Value = value;
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => (int)Find(id, AnimatorParameterType.Int).Value;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => Find(id, AnimatorParameterType.Bool).Value = value ? 1 : 0;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Find(id, AnimatorParameterType.Bool).Value != 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => Find(id, AnimatorParameterType.Trigger).Value = 1;
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Find(id, AnimatorParameterType.Trigger).Value = 0;
    /// <summary>True while a trigger is set and not yet consumed or reset.</summary>
    public bool IsTriggerSet(int id) => Find(id, AnimatorParameterType.Trigger).Value != 0;

    /// <summary>True when a parameter of that id is declared.</summary>
    public bool HasParameter(int id) => _slots.ContainsKey(id);

    private ParameterSlot Find(int id, AnimatorParameterType type)
    {
        if (!_slots.TryGetValue(id, out var slot))
            throw new ArgumentException($"animator of '{Name}' has no parameter with hash {id}");
        if (slot.Declared.Type != type)
            throw new ArgumentException($"animator parameter '{slot.Declared.Name}' of '{Name}' is a {slot.Declared.Type}, not a {type}");
        return slot;
    }

    /// <summary>Number of layers the animator runs: its controller's, none when the controller cannot run.</summary>
    public int LayerCount => Layers().Length;

    /// <summary>The state a layer plays (the default state before the first update).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer) => Layer(layer).CurrentInfo;

    /// <summary>The state a layer blends into during a transition; a default value otherwise.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => Layer(layer).NextInfo;

    public bool IsInTransition(int layer) => Layer(layer).InTransition;

    public float GetLayerWeight(int layer) => Layer(layer).Weight;

    /// <summary>Sets how much a layer counts; the first layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer != 0) Layer(layer).Weight = Math.Clamp(weight, 0, 1);
    }

    /// <summary>Plays a state from its start (or from <paramref name="normalizedTime"/>) at the next update, on <paramref name="layer"/> or, with -1, on the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <inheritdoc cref="Play(string, int, float)"/>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0)
    {
        var layers = Layers();
        int index = layer >= 0 ? layer : Array.FindIndex(layers, l => l.HasState(stateHash));
        if (index < 0 || index >= layers.Length || !layers[index].HasState(stateHash))
        {
            Log.Warning($"Animator of '{Name}': no state with hash {stateHash} on {(layer >= 0 ? $"layer {layer}" : "any layer")}; nothing is played.");
            return;
        }
        layers[index].RequestPlay(stateHash, normalizedTime);
    }

    /// <summary>This animator's copies of the state behaviours of type <typeparamref name="T"/>, in layer and state order.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour => [.. Layers().SelectMany(l => l.Behaviours).OfType<T>()];

    /// <summary>Playback of a recording is not supported; the call says so in the log and changes nothing.</summary>
    public void StartPlayback() =>
        Log.Warning($"Animator of '{Name}': playing back a recording is not supported; the animator goes on playing forwards.");

    private LayerPlayback Layer(int index)
    {
        var layers = Layers();
        if (index < 0 || index >= layers.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the animator of '{Name}' has {layers.Length} layers");
        return layers[index];
    }

    /// <summary>The layers at run time, made on first use; a controller that fails its checks is logged once and runs no layers.</summary>
    private LayerPlayback[] Layers()
    {
        if (_layers is not null) return _layers;
        _mixer ??= new PoseMixer(Node);
        try
        {
            _controller?.Validate();
            _layers = [.. (_controller?.Layers ?? []).Select((l, i) => new LayerPlayback(this, i, l, _mixer, SlotOf))];
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Animator of '{Name}': the controller '{_controller!.Name}' cannot run: {e.Message}");
            _layers = [];
        }
        return _layers;
    }

    private ParameterSlot SlotOf(string name) =>
        _slots.TryGetValue(StringToHash(name), out var slot) ? slot
            : throw new InvalidOperationException($"animator of '{Name}' has no parameter '{name}' that its controller tests");

    /// <summary>The mixer of this animator's node, shared by its layers and its outputs.</summary>
    internal PoseMixer Mixer => _mixer ??= new PoseMixer(Node);

    protected override void OnEnable()
    {
        _renderers = null;
        AnimationSystem.For(Engine).Add(this);
    }

    protected override void OnDisable() => AnimationSystem.For(Engine).Remove(this);

    /// <summary>Advances the state machine by <paramref name="seconds"/> of game time (times <see cref="Speed"/>) and lays down the pose.</summary>
    internal void Advance(float seconds)
    {
        if (Culled()) return;
        var layers = Layers();
        float dt = seconds * Math.Max(0, _speed);
        foreach (var layer in layers) layer.Update(dt);
        LayPose();
    }

    /// <summary>Lays the layers' states and then the outputs, at their current times, onto the node.</summary>
    internal void LayPose()
    {
        var mixer = Mixer;
        mixer.BeginFrame();
        foreach (var layer in Layers()) layer.Sample(mixer);
        foreach (var output in Outputs) output.Sample(mixer);
        mixer.Apply();
    }

    private bool Culled()
    {
        if (_cullingMode == AnimatorCullingMode.AlwaysAnimate) return false;
        _renderers ??= Node.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (_renderers.Count == 0) return false;
        foreach (var r in _renderers)
            if (!r.IsDestroyed && r.IsVisible) return false;
        return true;
    }
}
