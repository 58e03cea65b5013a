using System.Reflection;

namespace Brisa.Lua.Binding;

/// <summary>
/// The Lua API reference of a program: the generated sections of an assembly and of every assembly it references,
/// sorted by Lua path, so one build's reference lists every bound type its scripts can reach.
/// </summary>
public static class LuaApiReference
{
    public static IReadOnlyList<LuaApiSectionAttribute> Sections(Assembly root)
    {
        var seen = new HashSet<string>();
        var pending = new Queue<Assembly>([root]);
        var sections = new List<LuaApiSectionAttribute>();
        while (pending.TryDequeue(out var asm))
        {
            if (!seen.Add(asm.GetName().Name ?? "")) continue;
            sections.AddRange(asm.GetCustomAttributes<LuaApiSectionAttribute>());
            foreach (var r in asm.GetReferencedAssemblies())
                if (!seen.Contains(r.Name ?? "")) pending.Enqueue(Assembly.Load(r));
        }
        return sections.OrderBy(s => s.LuaPath, StringComparer.Ordinal).ToList();
    }

    /// <summary>All sections as one Markdown text.</summary>
    public static string Markdown(Assembly root) => string.Join("\n", Sections(root).Select(s => s.Markdown));
}
