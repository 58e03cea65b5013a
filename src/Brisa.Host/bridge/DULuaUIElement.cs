using Brisa.Engine.Components;
using Brisa.Lua.Binding;

namespace Brisa.Host.Bridge;

/// <summary>Marks a node as a UI element of the enclosing <see cref="DULuaBatchedUI"/>, under <see cref="Name"/>.</summary>
[LuaBinding]
public sealed class DULuaUIElement : Behaviour
{
    /// <summary>The element's name, hashed with <see cref="StringHash.Fnv1a32"/> for lookups (not the node's name).</summary>
    public new string Name { get; set; } = "";
}
