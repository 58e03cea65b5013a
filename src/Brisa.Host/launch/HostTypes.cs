using Brisa.Engine.Components;

namespace Brisa.Host.Launch;

/// <summary>Component types found by name among the loaded assemblies, for parts that may not be built into this program.</summary>
internal static class HostTypes
{
    /// <summary>The public component type of that simple name, or null.</summary>
    public static Type? FindComponent(string name)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetExportedTypes(); }
            catch (Exception) { continue; }
            foreach (var t in types)
                if (t.Name == name && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract) return t;
        }
        return null;
    }
}
