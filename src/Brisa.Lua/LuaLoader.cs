namespace Brisa.Lua;

/// <summary>Finds a module's source for <c>require</c>; may rewrite the name (used as chunk name). Null means "not mine".</summary>
public delegate byte[]? LuaLoader(ref string moduleName);
