using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Host.UI;
using Brisa.Lua.Binding;

namespace DULua;

/// <summary>A text the scripts set through <see cref="ITextComponent"/>: the first value when it is a string, else empty.</summary>
[LuaBinding]
[Authorable]
public sealed class DULuaSimpleText : Behaviour, ITextComponent
{
    /// <summary>The text shown; the node's own when not set.</summary>
    [Serialized] public Text? text;

    protected override void Start() => text ??= GetComponent<Text>();

    /// <summary>Field and format are not used: the text becomes values[0] when that is a string, and empty otherwise.</summary>
    public void SetText(uint field, uint format, object[] values)
    {
        // Also looked up here, so a text set in the frame the node was made is not lost.
        text ??= GetComponent<Text>();
        if (text is null)
        {
            Log.Warning("Failed to set text");
            return;
        }
        text.Content = values is { Length: > 0 } && values[0] is string s ? s : "";
    }
}
