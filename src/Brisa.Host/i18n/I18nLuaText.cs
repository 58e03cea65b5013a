using System.Globalization;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace Brisa.Host.I18n;

/// <summary>A UI text showing an entry of the Lua text table in the current language, its placeholders filled from <see cref="args"/>.</summary>
[LuaBinding]
[Authorable]
public sealed class I18nLuaText : I18nTextBase
{
    /// <summary>Text id in the Lua table; 0 shows nothing.</summary>
    [Serialized] public int langId;
    /// <summary>Values for the placeholders {0}, {1}, … of the text.</summary>
    public object[]? args;

    /// <summary>The node's UI text, or null.</summary>
    public Text? text => UiText;

    /// <summary>The node's localised Lua text, added when missing.</summary>
    public static I18nLuaText Get(SceneNode node) => node.GetComponent<I18nLuaText>() ?? node.AddComponent<I18nLuaText>();

    /// <summary>Shows text <paramref name="langId"/> filled with <paramref name="args"/> in the current language.</summary>
    public void SetText(int langId, object[]? args)
    {
        this.langId = langId;
        this.args = args;
        if (I18nManager.Instance is { } manager) OnSwitchLang(manager.langType);
    }

    /// <summary>Shows the text in <paramref name="langType"/>; a placeholder that the arguments cannot fill raises a format error.</summary>
    public override void OnSwitchLang(string langType)
    {
        if (langId == 0 || UiText is not { } ui || I18nManager.Instance is not { } manager) return;
        string format = manager.GetLuaLang(langId);
        if (format.Length == 0) return;
        ui.Content = string.Format(CultureInfo.InvariantCulture, format, args ?? []);
        RefreshLangSetting(langType);
    }
}
