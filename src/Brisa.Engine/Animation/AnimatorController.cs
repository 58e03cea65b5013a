/*
 * Holds the authored parameters and layers an animator runs, and checks that they agree with one
 * another. Validate first indexes the parameters by name hash, then takes each layer in turn: its
 * state names, its default state, then every transition and its conditions. It stops at the first
 * fault with an ArgumentException and changes nothing. Animator calls it before building its
 * layers and, when it throws, logs the message and runs none.
 */
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>
/// The parameters and layered state machines an <see cref="Animator"/> runs. Checked when loaded: state names are
/// unique in their layer and their hashes too, every transition leads to a state of its layer, every condition names a
/// declared parameter in a way that fits its kind, and a default state names a state of its layer.
/// </summary>
[Authorable]
public sealed class AnimatorController : DataAsset
{
    [Serialized] public List<AnimatorParameter> Parameters { get; set; } = [];
    [Serialized] public List<AnimatorLayer> Layers { get; set; } = [];

    public override void Validate()
    {
        // Keyed by hash because an Animator stores its parameters by hash: two names with one hash
        // would share a slot.
        var parameters = new Dictionary<int, AnimatorParameter>();
        foreach (var p in Parameters)
            if (!parameters.TryAdd(Animator.StringToHash(p.Name), p))
                throw new ArgumentException($"the parameter '{p.Name}' is declared twice (or shares its hash with another)");
        foreach (var layer in Layers)
        {
            string where = $"layer '{layer.Name}'";
            if (layer.States.Count == 0) throw new ArgumentException($"{where} has no states");
            var names = new Dictionary<int, string>();
            foreach (var s in layer.States)
                if (!names.TryAdd(s.ShortNameHash, s.Name))
                    throw new ArgumentException($"{where}: the state name '{s.Name}' is used twice (or shares its hash with '{names[s.ShortNameHash]}')");
            // An empty default passes, as it stands for the layer's first state; the check above
            // ensures there is one.
            if (layer.DefaultState.Length > 0 && !names.ContainsValue(layer.DefaultState))
                throw new ArgumentException($"{where}: the default state '{layer.DefaultState}' is not one of its states");
            foreach (var s in layer.States)
                foreach (var t in s.Transitions)
                {
                    if (!names.ContainsValue(t.Destination))
                        throw new ArgumentException($"{where}, state '{s.Name}': a transition leads to '{t.Destination}', which is not a state of the layer");
                    // The negated comparison also catches NaN, for which `>= 0` is false; infinity
                    // passes it and is caught by IsFinite. A duration of 0 is accepted.
                    if (!(t.Duration >= 0) || !float.IsFinite(t.Duration))
                        throw new ArgumentException($"{where}, state '{s.Name}': the transition to '{t.Destination}' lasts {t.Duration} seconds");
                    foreach (var c in t.Conditions) CheckCondition(c, parameters, $"{where}, state '{s.Name}', transition to '{t.Destination}'");
                }
        }
    }

    private static void CheckCondition(AnimatorCondition c, Dictionary<int, AnimatorParameter> parameters, string where)
    {
        if (!parameters.TryGetValue(Animator.StringToHash(c.Parameter), out var p))
            throw new ArgumentException($"{where}: the condition names '{c.Parameter}', which is not a declared parameter");
        // The last arm serves Int, which takes Greater, Less, Equals and NotEqual. A Float takes
        // only the first two, so Equals on a Float is refused, as is IfNot on a Trigger.
        bool fits = p.Type switch
        {
            AnimatorParameterType.Trigger => c.Mode == AnimatorConditionMode.If,
            AnimatorParameterType.Bool => c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorParameterType.Float => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => c.Mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot),
        };
        if (!fits) throw new ArgumentException($"{where}: '{c.Mode}' does not test the {p.Type} parameter '{p.Name}'");
    }
}
