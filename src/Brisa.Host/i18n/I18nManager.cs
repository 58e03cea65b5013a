using System.Text.Json;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Platform;
using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.I18n;

/// <summary>
/// Holds the current language, the editor and Lua text tables and the font of each language; localised components
/// follow it through <see cref="onLangChange"/>. The language is the stored setting "LANG" when valid, else the
/// device language, decided on first use.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class I18nManager : Behaviour
{
    /// <summary>Stored-settings key of the chosen language.</summary>
    public const string CONFIG_KEY = "LANG";

    public const string LangCn = "lang_cn", LangTw = "lang_tw", LangEn = "lang_en";

    /// <summary>The editor text table; used when it is an <see cref="I18nAsset"/>.</summary>
    [Serialized] public DataAsset? m_dataAsset;
    [Serialized] public LangFont m_fontSetting = [];

    I18nAsset? m_langCfg;
    readonly Dictionary<int, LangInfo> m_langLuaCfg = [];
    string m_langType = "";

    /// <summary>The live manager, or null.</summary>
    public static I18nManager? Instance { get => HostState.Current.Languages; private set => HostState.Current.Languages = value; }

    /// <summary>Raised with the language type on every switch; localised components subscribe at creation.</summary>
    public LangChangEvent? onLangChange;

    protected override void Awake()
    {
        Instance = this;
        m_langCfg = m_dataAsset as I18nAsset;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The current language type, decided on first use from the stored setting or the device.</summary>
    public string langType
    {
        get
        {
            if (m_langType.Length == 0) m_langType = GetConfigLangType();
            return m_langType;
        }
    }

    /// <summary>True for "lang_cn", "lang_en" and "lang_tw".</summary>
    public static bool IsValidLangType(string? t) => t is LangCn or LangEn or LangTw;

    /// <summary>The editor table's text of <paramref name="key"/> in the current language, or "".</summary>
    public string this[int key] => m_langCfg is not null && m_langCfg.data.TryGetValue(key, out var info) ? TextIn(info) : "";

    /// <summary>The Lua table's text of <paramref name="key"/> in the current language, or "".</summary>
    public string GetLuaLang(int key) => m_langLuaCfg.TryGetValue(key, out var info) ? TextIn(info) : "";

    string TextIn(LangInfo info) => info.TryGetValue(langType, out var text) ? text ?? "" : "";

    /// <summary>
    /// Adds the texts of a JSON array of {"lang_id", "lang_cn", "lang_tw", "lang_en"} objects to the Lua table;
    /// a text id already present keeps its first entry. An id is a whole number in the 32-bit range (7.0 is 7).
    /// Malformed JSON or an entry without such an id raises and adds nothing.
    /// </summary>
    public void SetLuaLangCfg(string jsonCfg)
    {
        using var doc = JsonDocument.Parse(jsonCfg);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            throw new FormatException("the Lua language table is not a JSON array: " + Excerpt(jsonCfg));
        var entries = new List<(int Id, LangInfo Info)>();
        foreach (var item in doc.RootElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("lang_id", out var id) || !TryGetTextId(id, out int key))
                throw new FormatException("a Lua language table entry has no integer \"lang_id\": " + Excerpt(item.GetRawText()));
            var info = new LangInfo();
            foreach (var lang in (string[])[LangCn, LangTw, LangEn])
                info[lang] = item.TryGetProperty(lang, out var text) && text.ValueKind == JsonValueKind.String ? text.GetString()! : "";
            entries.Add((key, info));
        }
        foreach (var (key, info) in entries)
        {
            if (!m_langLuaCfg.TryAdd(key, info)) Log.Error("重复Id, Id:" + key);
        }
    }

    /// <summary>An integer id; a whole number written as a float ("7.0", the way Lua writes a number it read from JSON) counts as that integer.</summary>
    static bool TryGetTextId(JsonElement id, out int key)
    {
        key = 0;
        if (id.ValueKind != JsonValueKind.Number) return false;
        if (id.TryGetInt32(out key)) return true;
        if (!id.TryGetDouble(out double value) || Math.Truncate(value) != value || value < int.MinValue || value > int.MaxValue) return false;
        key = (int)value;
        return true;
    }

    static string Excerpt(string s) => s.Length <= 60 ? s : s[..57] + "...";

    /// <summary>Sets the current language without telling anybody or storing it; an invalid type is logged and ignored.</summary>
    public void SetLangType(string t)
    {
        if (!CheckLangType(t)) return;
        m_langType = t;
    }

    /// <summary>Sets the current language, updates every subscribed component and stores the choice under "LANG".</summary>
    public void SwitchLang(string t)
    {
        if (!CheckLangType(t)) return;
        m_langType = t;
        Raise();
        Engine.Settings.SetString(CONFIG_KEY, t);
    }

    /// <summary>Tells every subscribed component to update to the current language.</summary>
    public void RefreshAllLangTxt()
    {
        if (onLangChange is not null) Raise();
    }

    void Raise()
    {
        if (onLangChange is not { } handlers) return;
        string t = langType;
        // One failing component must not keep the others in the old language.
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((LangChangEvent)handler)(t); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    static bool CheckLangType(string t)
    {
        if (IsValidLangType(t)) return true;
        Log.Tagged(LogLevel.Warning, "unvalid lang type:", t ?? "null");
        return false;
    }

    /// <summary>The font set for the current language, or null.</summary>
    public Font? GetLangSettingFont() => m_fontSetting.TryGetValue(langType, out var font) ? font : null;

    /// <summary>The stored setting "LANG" when it is a valid language type, else the device language.</summary>
    public string GetConfigLangType()
    {
        string stored = Engine.Settings.GetString(CONFIG_KEY, "");
        return IsValidLangType(stored) ? stored : GetSystemLang();
    }

    /// <summary>The language type of the device language: Chinese and simplified Chinese give "lang_cn", traditional "lang_tw", any other "lang_en".</summary>
    public string GetSystemLang() => Engine.Platform.Language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => LangCn,
        SystemLanguage.ChineseTraditional => LangTw,
        _ => LangEn,
    };
}
