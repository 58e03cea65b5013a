using Brisa.Engine.Components;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>
/// Holds the parameters that drive a node's animation states: floats, integers, bools and triggers, addressed by
/// name or by <see cref="StringToHash"/>. Values are kept exactly as set; no clips are played. Setting a parameter
/// that is not declared, or through the wrong kind, raises.
/// </summary>
[Authorable]
public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, Slot> _slots = [];
    private List<AnimatorParameter> _parameters = [];

    private sealed class Slot(AnimatorParameter declared)
    {
        public readonly AnimatorParameter Declared = declared;
        // A double holds every float and every int32 exactly.
        public double Value = declared.Default;
    }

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
        }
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
        if (!_slots.TryAdd(hash, new Slot(p)))
            throw new ArgumentException($"animator parameter '{p.Name}' is declared twice (or shares its hash {hash} with '{_slots[hash].Declared.Name}')");
    }

    /// <summary>The id of a parameter name: 32-bit FNV-1a over its UTF-16 code units, as a signed integer.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return unchecked((int)h);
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

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => Find(id, AnimatorParameterType.Trigger).Value = 1;
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Find(id, AnimatorParameterType.Trigger).Value = 0;
    /// <summary>True while a trigger is set and not yet reset.</summary>
    public bool IsTriggerSet(int id) => Find(id, AnimatorParameterType.Trigger).Value != 0;

    /// <summary>True when a parameter of that id is declared.</summary>
    public bool HasParameter(int id) => _slots.ContainsKey(id);

    private Slot Find(int id, AnimatorParameterType type)
    {
        if (!_slots.TryGetValue(id, out var slot))
            throw new ArgumentException($"animator of '{Name}' has no parameter with hash {id}");
        if (slot.Declared.Type != type)
            throw new ArgumentException($"animator parameter '{slot.Declared.Name}' of '{Name}' is a {slot.Declared.Type}, not a {type}");
        return slot;
    }
}
