using System.Collections.Concurrent;

namespace Brisa.Engine.Rendering;

/// <summary>Process-wide ids for shader property names: the same name always gives the same id during a run.</summary>
public static class ShaderProperties
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static int _next;

    /// <summary>The id of a property name, assigned on first use.</summary>
    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Ids.GetOrAdd(name, n =>
        {
            int id = Interlocked.Increment(ref _next);
            Names[id] = n;
            return id;
        });
    }

    /// <summary>The name an id was made from, or null for an id never handed out.</summary>
    public static string? NameOf(int id) => Names.TryGetValue(id, out var n) ? n : null;

    public static readonly int Color = ToId("_Color");
    public static readonly int MainTex = ToId("_MainTex");
}
