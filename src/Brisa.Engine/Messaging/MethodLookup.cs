using System.Collections.Concurrent;
using System.Reflection;
using Brisa.Engine.Logging;

namespace Brisa.Engine.Messaging;

/// <summary>Finds and calls instance methods by name (messages, timed invocations, event lists).</summary>
public static class MethodLookup
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>
    /// The method named <paramref name="name"/> on <paramref name="type"/> that takes <paramref name="argument"/>
    /// (or nothing when it is null; a one-parameter method also accepts null for a reference or nullable type).
    /// </summary>
    public static MethodInfo? Find(Type type, string name, object? argument)
    {
        var candidates = Cache.GetOrAdd((type, name), static key => Collect(key.Item1, key.Item2));
        MethodInfo? withNullArgument = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (argument is null)
            {
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (!ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) is not null))
                    withNullArgument ??= m;
            }
            else if (ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(argument)) return m;
        }
        if (argument is not null)
            foreach (var m in candidates)
                if (m.GetParameters().Length == 0) return m;
        return withNullArgument;
    }

    private static MethodInfo[] Collect(Type type, string name)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1 && !list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
        return [.. list];
    }

    /// <summary>Calls the method if <paramref name="target"/> has one that fits; exceptions it throws are logged.</summary>
    public static bool TryInvoke(object target, string name, object? argument)
    {
        var method = Find(target.GetType(), name, argument);
        if (method is null) return false;
        try
        {
            method.Invoke(target, method.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException);
        }
        return true;
    }
}
