using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;

namespace Brisa.Host.I18n;

/// <summary>A localised UI text: finds the node's text and applies the language's font and size to it.</summary>
public abstract class I18nTextBase : I18nComponent
{
    /// <summary>Fonts of this text per language, before the manager's font setting.</summary>
    [Serialized] public LangFont m_LangFont = [];
    /// <summary>Font sizes of this text per language.</summary>
    [Serialized] public LangInt m_LangFontSize = [];

    Text? m_Text;
    Font? m_Font;

    /// <summary>The node's UI text (found on first use), or null.</summary>
    protected Text? UiText
    {
        get
        {
            if (m_Text is null && GetComponent<Text>() is { } found)
            {
                m_Text = found;
                m_Font = found.Font;
            }
            return m_Text;
        }
    }

    /// <summary>
    /// Applies the font of language <paramref name="langType"/>: this text's own, else the manager's for the current
    /// language, else the font the text had when first found; then this text's size for the language, if any.
    /// </summary>
    public void RefreshLangSetting(string langType)
    {
        if (UiText is not { } text) return;
        if (m_LangFont.TryGetValue(langType, out var own) && own is not null) text.Font = own;
        else if (I18nManager.Instance?.GetLangSettingFont() is { } shared) text.Font = shared;
        else if (m_Font is not null) text.Font = m_Font;
        if (m_LangFontSize.TryGetValue(langType, out int size)) text.FontSize = size;
    }
}
