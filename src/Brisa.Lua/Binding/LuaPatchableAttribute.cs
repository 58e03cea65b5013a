namespace Brisa.Lua.Binding;

/// <summary>Allows scripts to replace this method, as Lua sees it, with a Lua function (<c>hotfix.patch</c>).</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class LuaPatchableAttribute : Attribute { }
