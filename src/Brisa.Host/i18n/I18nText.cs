using Brisa.Engine.Serialization;

namespace Brisa.Host.I18n;

/// <summary>A UI text showing an entry of the editor text table in the current language.</summary>
[Authorable]
public sealed class I18nText : I18nTextBase
{
    [Serialized] public int m_LangId;
    /// <summary>Leaves the text and its font alone.</summary>
    [Serialized] public bool m_SkipTxt;

    public override void OnSwitchLang(string langType)
    {
        if (m_SkipTxt || UiText is not { } text || I18nManager.Instance is not { } manager) return;
        string content = manager[m_LangId];
        if (content.Length == 0) return;
        // Table texts write line breaks as the two characters backslash and r or n.
        text.Content = content.Replace("\\r", "\r").Replace("\\n", "\n");
        RefreshLangSetting(langType);
    }
}
