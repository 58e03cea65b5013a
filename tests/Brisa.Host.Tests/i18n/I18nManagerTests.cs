using System.Text;
using Brisa.Engine.Logging;
using Brisa.Engine.Platform;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Host.I18n;
using Brisa.Host.Tests.Bridge;

namespace Brisa.Host.Tests.I18n;

[Collection("bridge")]
public class I18nManagerTests : BridgeFixture
{
    I18nManager Manager(I18nAsset? table = null)
    {
        var node = new SceneNode(engine, "i18n");
        node.SetActive(false);
        var manager = node.AddComponent<I18nManager>();
        manager.m_dataAsset = table;
        node.SetActive(true);
        return manager;
    }

    [Theory]
    [InlineData("lang_en", SystemLanguage.ChineseTraditional, "lang_en")]
    [InlineData("lang_tw", SystemLanguage.English, "lang_tw")]
    [InlineData(null, SystemLanguage.ChineseTraditional, "lang_tw")]
    [InlineData(null, SystemLanguage.ChineseSimplified, "lang_cn")]
    [InlineData(null, SystemLanguage.Chinese, "lang_cn")]
    [InlineData(null, SystemLanguage.Other, "lang_en")]
    [InlineData("fr", SystemLanguage.Chinese, "lang_cn")]
    [InlineData("LANG_EN", SystemLanguage.ChineseTraditional, "lang_tw")]
    public void The_stored_setting_wins_over_the_device_language_when_valid(string? stored, SystemLanguage device, string expected)
    {
        if (stored is not null) engine.Settings.SetString("LANG", stored);
        engine.Platform.Language = device;
        var manager = Manager();
        Assert.Equal(expected, manager.langType);
        // Decided once: a later device change does not move it.
        engine.Platform.Language = SystemLanguage.English;
        engine.Settings.DeleteKey("LANG");
        Assert.Equal(expected, manager.langType);
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("")]
    [InlineData("Lang_cn")]
    public void An_invalid_language_logs_the_tagged_warning_and_changes_nothing(string bad)
    {
        engine.Platform.Language = SystemLanguage.Chinese;
        var manager = Manager();
        int raised = 0;
        manager.onLangChange += _ => raised++;
        manager.SwitchLang(bad);
        manager.SetLangType(bad);
        Assert.Equal("lang_cn", manager.langType);
        Assert.Equal(0, raised);
        Assert.False(engine.Settings.HasKey("LANG"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Tag == "unvalid lang type:" && e.Message == bad));
    }

    /// <summary>A node with a UI text and a localised component configured before it wakes, as authored data would be.</summary>
    (SceneNode Node, Text Text) Localised<T>(string name, Action<T> configure) where T : I18nComponent, new()
    {
        var node = new SceneNode(engine, name, null, true);
        node.SetActive(false);
        var text = node.AddComponent<Text>();
        configure(node.AddComponent<T>());
        node.SetActive(true);
        return (node, text);
    }

    static I18nAsset Table()
    {
        var table = new I18nAsset();
        table.data[1] = new LangInfo { ["lang_cn"] = "你好", ["lang_en"] = "Hello\\r\\nWorld\\n!" };
        table.data[2] = new LangInfo { ["lang_cn"] = "只有中文" };
        return table;
    }

    static Sprite SpriteOf(string texture) => Sprite.Create(new Texture2D(2, 2) { Name = texture });

    [Fact]
    public void Switching_language_updates_every_live_component_and_stores_the_choice()
    {
        engine.Platform.Language = SystemLanguage.Chinese;
        var before = new SceneNode(engine, "before", null, true);
        var beforeText = before.AddComponent<Text>();
        before.AddComponent<I18nText>().m_LangId = 1;

        var manager = Manager(Table());
        manager.SetLuaLangCfg("""[{"lang_id": 7, "lang_cn": "{0} 胜", "lang_tw": "{0} 勝", "lang_en": "{0} wins\\n"}, {"lang_id": 7, "lang_en": "dup"}, {"lang_id": 8, "lang_en": "only"}]""");
        Assert.True(Logged(LogLevel.Error, "重复Id, Id:7"));

        var (_, titleText) = Localised<I18nText>("title", c => c.m_LangId = 1);
        var (_, partialText) = Localised<I18nText>("partial", c => c.m_LangId = 2);
        var (_, skippedText) = Localised<I18nText>("skipped", c => { c.m_LangId = 1; c.m_SkipTxt = true; });
        var score = new SceneNode(engine, "score", null, true);
        var scoreText = score.AddComponent<Text>();
        I18nLuaText.Get(score).SetText(7, ["Ana"]);
        Assert.Same(score.GetComponent<I18nLuaText>(), I18nLuaText.Get(score));

        var cn = SpriteOf("cn");
        var en = SpriteOf("en");
        var flagNode = new SceneNode(engine, "flag", null, true);
        var flag = flagNode.AddComponent<Image>();
        var i18nFlag = flagNode.AddComponent<I18nImage>();
        i18nFlag.m_LangSprite["lang_cn"] = cn;
        i18nFlag.m_LangSprite["lang_en"] = en;
        i18nFlag.OnSwitchLang(manager.langType);
        var signNode = new SceneNode(engine, "sign");
        var sign = signNode.AddComponent<SpriteRenderer>();
        signNode.AddComponent<I18nSpriteRenderer>().m_LangSprite["lang_en"] = en;
        var enMaterial = new Material(Shader.Find(BuiltInShaders.Default)) { Name = "en" };
        var wallNode = new SceneNode(engine, "wall");
        var wall = wallNode.AddComponent<MeshRenderer>();
        wallNode.AddComponent<I18nMeshRenderer>().m_LangMaterial["lang_en"] = enMaterial;
        var bannerNode = new SceneNode(engine, "banner", null, true);
        var banner = bannerNode.AddComponent<Image>();
        var i18nBanner = bannerNode.AddComponent<I18nLuaImage>();
        i18nBanner.m_LangLuaSprite["banner_cn"] = new LangSprite { ["lang_en"] = en };
        var (gone, goneText) = Localised<I18nText>("gone", c => c.m_LangId = 1);
        EngineObject.Destroy(gone);
        engine.Step(1 / 30.0);

        Assert.Equal(("你好", "只有中文", "Ana 胜", cn), (titleText.Content, partialText.Content, scoreText.Content, flag.Sprite));
        var original = SpriteOf("banner_cn");
        banner.Sprite = original;
        i18nBanner.SetSprite(original);
        Assert.Same(original, banner.Sprite);

        manager.SwitchLang("lang_en");

        Assert.Equal("Hello\r\nWorld\n!", titleText.Content);
        Assert.Equal("只有中文", partialText.Content);
        Assert.Equal("Ana wins\\n", scoreText.Content);
        Assert.Equal((en, en, enMaterial), (flag.Sprite, sign.Sprite, wall.SharedMaterial));
        Assert.NotSame(en, banner.Sprite);
        Assert.Equal("en", banner.Sprite!.Texture.Name);
        Assert.Equal("", beforeText.Content);
        Assert.Equal(("你好", ""), (goneText.Content, skippedText.Content));
        Assert.Equal("lang_en", engine.Settings.GetString("LANG"));
        Assert.Equal(("only", "Hello\\r\\nWorld\\n!", ""), (manager.GetLuaLang(8), manager[1], manager[99]));

        manager.SetLangType("lang_cn");
        Assert.Equal("Hello\r\nWorld\n!", titleText.Content);
        Assert.Equal(("你好", "lang_en"), (manager[1], engine.Settings.GetString("LANG")));
        manager.RefreshAllLangTxt();
        Assert.Equal("你好", titleText.Content);
    }

    [Fact]
    public void Lua_texts_with_id_0_or_unfillable_placeholders_keep_their_text()
    {
        var manager = Manager();
        manager.SetLuaLangCfg("""[{"lang_id": 3, "lang_cn": "{0}{1}", "lang_tw": "{0}{1}", "lang_en": "{0}{1}"}]""");
        var node = new SceneNode(engine, "score", null, true);
        var text = node.AddComponent<Text>();
        text.Content = "kept";
        var lua = I18nLuaText.Get(node);
        lua.SetText(0, ["x"]);
        Assert.Equal("kept", text.Content);
        Assert.Throws<FormatException>(() => lua.SetText(3, ["only one"]));
        Assert.Equal("kept", text.Content);
        Assert.Throws<FormatException>(() => manager.SetLuaLangCfg("""[{"lang_cn": "no id"}]"""));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => manager.SetLuaLangCfg("[{"));
        Assert.Equal("", manager.GetLuaLang(0));
    }

    // Scripts build the table from numbers they read from JSON, which Lua holds as floats and writes as "7.0".
    [Theory]
    [InlineData("7", "7", 7)]
    [InlineData("rapidjson.decode('[7.0]')[1]", "7.0", 7)]
    [InlineData("-2^31", "-2147483648.0", int.MinValue)]
    [InlineData("7.5", "7.5", null)]
    [InlineData("2^31", "2147483648.0", null)]
    [InlineData("1e300", "1e+300", null)]
    [InlineData("math.maxinteger", "9223372036854775807", null)]
    public void Lua_text_ids_may_be_whole_floats_and_nothing_else(string luaValue, string written, int? id)
    {
        var manager = Manager();
        manager.SetLangType("lang_en");
        var (text, error) = SetLuaLangCfgFromLua(luaValue);

        Assert.Equal(written, text);
        if (id is { } key)
        {
            Assert.Equal("", error);
            Assert.Equal("seven", manager.GetLuaLang(key));
        }
        else
        {
            Assert.Contains("a Lua language table entry has no integer \"lang_id\": {\"lang_id\": " + written, error);
            Assert.Equal("", manager.GetLuaLang(7));
        }
    }

    // JSON has no spelling for them, so the reader refuses the whole table.
    [Theory]
    [InlineData("0/0")]
    [InlineData("math.huge")]
    public void Non_finite_lua_text_ids_are_not_json_and_add_nothing(string luaValue)
    {
        var manager = Manager();
        manager.SetLangType("lang_en");
        var (text, error) = SetLuaLangCfgFromLua(luaValue);

        Assert.Matches("nan|inf", text);
        Assert.Contains("| BytePositionInLine: 1", error);   // the JSON reader's refusal, at the id
        Assert.Equal("", manager.GetLuaLang(0));
    }

    /// <summary>Runs SetLuaLangCfg from Lua with one entry whose id is <paramref name="luaValue"/>; returns the id as written and the error, or "".</summary>
    static (string Text, string Error) SetLuaLangCfgFromLua(string luaValue)
    {
        using var env = new Brisa.Lua.LuaEnv();
        Brisa3rdLib.initThirdPartyLib(env);
        var result = env.DoString($$"""
            local rapidjson = require("rapidjson")
            local id = tostring({{luaValue}})
            local ok, err = pcall(function()
                CS.Brisa.Host.I18n.I18nManager.Instance:SetLuaLangCfg('[{"lang_id": ' .. id .. ', "lang_en": "seven"}]')
            end)
            return id, ok and "" or tostring(err)
            """, "ids");
        return ((string)result[0]!, (string)result[1]!);
    }

    [Fact]
    public void The_font_comes_from_the_component_then_the_manager_then_the_original()
    {
        engine.Platform.Language = SystemLanguage.English;
        var manager = Manager();
        var shared = I18nFonts.Make("shared");
        var own = I18nFonts.Make("own");
        var first = I18nFonts.Make("first");
        manager.m_fontSetting["lang_cn"] = shared;
        manager.SetLuaLangCfg("""[{"lang_id": 1, "lang_cn": "一", "lang_tw": "壹", "lang_en": "one"}]""");
        var node = new SceneNode(engine, "label", null, true);
        var text = node.AddComponent<Text>();
        text.Font = first;
        var lua = node.AddComponent<I18nLuaText>();
        lua.m_LangFont["lang_tw"] = own;
        lua.m_LangFontSize["lang_tw"] = 40;
        lua.SetText(1, []);

        var seen = new List<(string, string, int)>();
        foreach (var lang in (string[])["lang_cn", "lang_tw", "lang_en"])
        {
            manager.SwitchLang(lang);
            seen.Add((text.Content, text.Font!.Name, text.FontSize));
        }
        Assert.Equal([("一", "shared", 14), ("壹", "own", 40), ("one", "first", 40)], seen);
    }

    [Fact]
    public void Localised_tables_are_authored_in_templates()
    {
        const string doc = """
        { "kind": "template", "root": { "name": "Label", "components": [
            { "type": "I18nLuaText", "fields": { "langId": 7, "m_LangFontSize": { "lang_en": 30, "lang_cn": 26 } } } ] } }
        """;
        var node = NodeTemplate.Parse("label", Encoding.UTF8.GetBytes(doc)).Instantiate(engine: engine);
        var lua = node.GetComponent<I18nLuaText>()!;
        Assert.Equal(7, lua.langId);
        Assert.Equal(new LangInt { ["lang_en"] = 30, ["lang_cn"] = 26 }, lua.m_LangFontSize);
    }

    [Fact]
    public void Scripts_switch_the_language_and_fill_localised_texts()
    {
        var manager = Manager();
        manager.SetLangType("lang_cn");
        var twFont = I18nFonts.Make("tw");
        manager.m_fontSetting["lang_tw"] = twFont;
        var node = new SceneNode(engine, "score", null, true);
        var text = node.AddComponent<Text>();
        using var env = new Brisa.Lua.LuaEnv();
        var lua = """
            local I18n = CS.Brisa.Host.I18n
            local m = I18n.I18nManager.Instance
            m:SetLuaLangCfg('[{"lang_id": 5, "lang_cn": "五{0}", "lang_tw": "伍{0}", "lang_en": "five{0}"}]')
            local seen = {}
            m.onLangChange = function(t) seen[#seen + 1] = t end
            local label = I18n.I18nLuaText.Get(target)
            label:SetText(5, {"!"})
            m:SwitchLang("lang_tw")
            label:RefreshLangSetting(m.langType)
            return table.concat(seen, ",") .. "|" .. m.langType .. "|" .. m:GetLuaLang(5) .. "|" .. label.text.Content .. "|" .. m:GetConfigLangType()
            """;
        var target = env.DoString("return function(n) target = n end", "bind")[0] as Brisa.Lua.LuaFunction;
        target!.Call(node);
        Assert.Equal("lang_tw|lang_tw|伍{0}|伍!|lang_tw", env.DoString(lua, "i18n")[0]);
        Assert.Equal("lang_tw", engine.Settings.GetString("LANG"));
        Assert.Same(twFont, text.Font);
    }
}
