/*
 * Uses reflection to work out which per-frame callbacks a behaviour type overrides and caches the
 * answer as a bit mask, which the engine reads at registration to pick the behaviour's phase
 * lists.
 */
using System.Collections.Concurrent;
using Brisa.Engine.Overlay;

namespace Brisa.Engine.Components;

/// <summary>Which per-frame callbacks a behaviour type overrides; only those are scheduled.</summary>
[Flags]
internal enum PhaseMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGui = 8,
}

/// <summary>Finds, once per type, the per-frame callbacks a behaviour overrides.</summary>
internal static class PhaseMaskCache
{
    private static readonly ConcurrentDictionary<Type, PhaseMask> Masks = new();

    /// <summary>
    /// Racing threads may both compute a type's mask, but the results are equal and one is kept.
    /// </summary>
    public static PhaseMask For(Type type) => Masks.GetOrAdd(type, Compute);

    private static PhaseMask Compute(Type type)
    {
        var mask = PhaseMask.None;
        if (Overrides(type, "FixedUpdate", Type.EmptyTypes)) mask |= PhaseMask.FixedUpdate;
        if (Overrides(type, "Update", Type.EmptyTypes)) mask |= PhaseMask.Update;
        if (Overrides(type, "LateUpdate", Type.EmptyTypes)) mask |= PhaseMask.LateUpdate;
        if (Overrides(type, "OnGui", [typeof(ImmediateGui)])) mask |= PhaseMask.OnGui;
        return mask;
    }

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                     System.Reflection.BindingFlags.NonPublic, null, parameters, null);
        // The base definition must be Behaviour's own virtual method, so a same-named method
        // declared with "new" does not count; an override inherited from an intermediate class
        // does.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
