namespace Brisa.Lua.Binding;

/// <summary>
/// The generated wrappers of one host type: raw host functions by member name. Methods and the constructor are
/// wrapped for Lua; getters take the instance (or the class table) and setters the instance and the value.
/// </summary>
public sealed unsafe class LuaClassBinding(Type type)
{
    public Type Type { get; } = type;
    public List<LuaMethodEntry> Methods { get; } = new();
    public List<KeyValuePair<string, nint>> Getters { get; } = new();
    public List<KeyValuePair<string, nint>> Setters { get; } = new();
    public List<LuaMethodEntry> StaticMethods { get; } = new();
    public List<KeyValuePair<string, nint>> StaticGetters { get; } = new();
    public List<KeyValuePair<string, nint>> StaticSetters { get; } = new();
    public nint Constructor { get; set; }

    /// <summary>An instance method group; <paramref name="maxResults"/> is the most results any overload gives.</summary>
    public LuaClassBinding Method(string name, delegate* unmanaged<IntPtr, int> f, int maxResults) { Methods.Add(new(name, (nint)f, maxResults)); return this; }
    public LuaClassBinding Getter(string name, delegate* unmanaged<IntPtr, int> f) { Getters.Add(new(name, (nint)f)); return this; }
    public LuaClassBinding Setter(string name, delegate* unmanaged<IntPtr, int> f) { Setters.Add(new(name, (nint)f)); return this; }
    public LuaClassBinding StaticMethod(string name, delegate* unmanaged<IntPtr, int> f, int maxResults) { StaticMethods.Add(new(name, (nint)f, maxResults)); return this; }
    public LuaClassBinding StaticGetter(string name, delegate* unmanaged<IntPtr, int> f) { StaticGetters.Add(new(name, (nint)f)); return this; }
    public LuaClassBinding StaticSetter(string name, delegate* unmanaged<IntPtr, int> f) { StaticSetters.Add(new(name, (nint)f)); return this; }
    public LuaClassBinding Ctor(delegate* unmanaged<IntPtr, int> f) { Constructor = (nint)f; return this; }
}
