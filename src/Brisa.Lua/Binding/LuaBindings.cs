using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Brisa.Lua.Binding;

/// <summary>Process-wide table of generated bindings; generated code registers itself from a module initializer.</summary>
public static class LuaBindings
{
    static readonly ConcurrentDictionary<Type, LuaClassBinding> bindings = new();

    /// <summary>Called by generated code.</summary>
    public static void Register(LuaClassBinding binding) => bindings[binding.Type] = binding;

    /// <summary>The generated binding of exactly <paramref name="t"/>, if any.</summary>
    public static LuaClassBinding? Find(Type t)
    {
        if (bindings.TryGetValue(t, out var b)) return b;
        RuntimeHelpers.RunModuleConstructor(t.Module.ModuleHandle);
        return bindings.GetValueOrDefault(t);
    }
}
