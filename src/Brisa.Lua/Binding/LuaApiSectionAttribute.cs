namespace Brisa.Lua.Binding;

/// <summary>One bound type's section of the Lua API reference, written into its assembly by the binding generator.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaApiSectionAttribute(string luaPath, string markdown) : Attribute
{
    /// <summary>The path scripts write, such as <c>CS.Brisa.Lua.Modules.BinaryBlock</c>.</summary>
    public string LuaPath { get; } = luaPath;
    public string Markdown { get; } = markdown;
}
