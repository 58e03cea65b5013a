using Brisa.Engine.Components;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace Brisa.Host.Bridge;

/// <summary>Marks a node as a UI element of the enclosing <see cref="DULuaBatchedUI"/>, under <see cref="Name"/>.</summary>
[LuaBinding]
public sealed class DULuaUIElement : Behaviour
{
    Text? textComponent;

    /// <summary>The element's name, hashed with <see cref="StringHash.Fnv1a32"/> for lookups (not the node's name).</summary>
    public new string Name { get; set; } = "";

    /// <summary>The first UI text of the element and its descendants (inactive ones included), found once and kept.</summary>
    public Text? GetText()
    {
        if (textComponent is null || textComponent.IsDestroyed) textComponent = GetComponentInChildren<Text>(true);
        return textComponent;
    }
}
