using System.Reflection;

namespace Brisa.Lua.Interop;

/// <summary>Public host types by full name, for the <c>CS</c> table. Loads the assemblies the program references on first use.</summary>
static class TypeIndex
{
    static readonly object gate = new();
    static readonly Dictionary<string, Type> types = new();
    static readonly HashSet<string> namespaces = new();
    static readonly HashSet<string> scanned = new();

    public static Type? Find(string fullName)
    {
        lock (gate)
        {
            if (types.TryGetValue(fullName, out var t)) return t;
            return Scan() && types.TryGetValue(fullName, out t) ? t : null;
        }
    }

    public static bool IsNamespace(string name)
    {
        lock (gate) return namespaces.Contains(name) || (Scan() && namespaces.Contains(name));
    }

    /// <summary>Indexes assemblies not seen yet, following references; true when something new was indexed.</summary>
    static bool Scan()
    {
        bool added = false;
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        while (pending.TryDequeue(out var asm))
        {
            if (asm.IsDynamic || !scanned.Add(asm.FullName ?? "")) continue;
            added = true;
            Type[] exported;
            try { exported = asm.GetExportedTypes(); }
            catch (Exception) { continue; }
            foreach (var t in exported)
            {
                if (t.IsNested || t.FullName is not { } name || name.Contains('`')) continue;
                types.TryAdd(name, t);
                string ns = t.Namespace ?? "";
                while (ns.Length > 0 && namespaces.Add(ns))
                {
                    int dot = ns.LastIndexOf('.');
                    ns = dot < 0 ? "" : ns[..dot];
                }
            }
            foreach (var r in asm.GetReferencedAssemblies())
            {
                if (scanned.Contains(r.FullName)) continue;
                try { pending.Enqueue(Assembly.Load(r)); }
                catch (Exception) { scanned.Add(r.FullName); }
            }
        }
        return added;
    }
}
