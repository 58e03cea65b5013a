/*
 * Pins down a large table of constants by reflection, so that an added, dropped or altered entry
 * shows up as a failing test. The field list is read once and shared: one test counts it by type,
 * another compares the strings with their names or the exceptions listed here, and others check
 * sample integers and whole number ranges. The last test reads each constant through Lua and
 * compares it with the value reflection gives.
 */
using System.Globalization;
using System.Reflection;
using Brisa.Lua;
using CvPlexa.Orbal3d;

namespace Brisa.Host.Tests.Native;

/// <summary>The platform SDK's constant table: its size by type, the values that are not their own names, and Lua's view of all.</summary>
public sealed class ConstPropTests
{
    /// <summary>
    /// Constants are static fields to reflection, so these flags find them. A public static field
    /// that is not constant would be listed too, and the first test checks for that.
    /// </summary>
    private static readonly FieldInfo[] Constants = typeof(ConstProp).GetFields(BindingFlags.Public | BindingFlags.Static);

    /// <summary>The strings whose value is not their name; every other string constant is its own name.</summary>
    private static readonly Dictionary<string, string> RenamedStrings = new()
    {
        ["S_NOT_LOGIN_SESSION"] = "not_login",
        ["INVALID_DEVICE_ID"] = "unknown_device",
        ["INVALID_UID"] = "",
        ["PSEUDO_UID"] = "0",
        ["UID"] = "UIN",
        ["FULL_UID"] = "FULL_UIN",
        ["MODE_HAS_LOGOUT"] = "FEATURE_HAS_LOGOUT",
        ["MODE_HAS_MANAGER"] = "FEATURE_HAS_MANAGER",
        ["MODE_HAS_PAUSE_VIEW"] = "FEATURE_HAS_PAUSE_VIEW",
        ["MODE_HAS_SHARE"] = "FEATURE_HAS_SHARE",
        ["MODE_HAS_FAQS"] = "FEATURE_HAS_FAQS",
        ["MODE_HAS_FEEDBACK"] = "FEATURE_HAS_FEEDBACK",
        ["MODE_HAS_HELPSHIFT"] = "FEATURE_HAS_HELPSHIFT",
        ["MODE_HAS_SHOWVIEW"] = "FEATURE_HAS_SHOWVIEW",
        ["MODE_HAS_SWITCH_ACCOUNT"] = "FEATURE_HAS_SWITCH_ACCOUNT",
        ["MODE_HAS_GUEST_BIND"] = "FEATURE_HAS_GUEST_BIND",
        ["MODE_HAS_RANK"] = "FEATURE_HAS_RANK",
        ["MODE_HAS_QUERYSKUDETAILS"] = "FEATURE_HAS_QUERYSKUDETAILS",
        ["MODE_HAS_CONVERSATION"] = "FEATURE_HAS_CONVERSATION",
        ["MODE_HAS_FRIEND"] = "FEATURE_HAS_FRIEND",
        ["MODE_HAS_VERIFYMOBILE"] = "FEATURE_HAS_VERIFYMOBILE",
        ["MODE_HAS_ANNOUNCEMENT"] = "FEATURE_HAS_ANNOUNCEMENT",
        ["MODE_HAS_ACHIEVEMENT"] = "FEATURE_HAS_ACHIEVEMENT",
        ["MODE_HAS_NEARBY"] = "FEATURE_HAS_NEARBY",
        ["MODE_HAS_SWRVE"] = "FEATURE_HAS_SWRVE",
        ["MODE_HAS_MOREGAME_BTN"] = "FEATURE_HAS_MOREGAME_BTN",
        ["MODE_HAS_GOOGLEGAMESERVICE"] = "FEATURE_HAS_GOOGLEGAMESERVICE",
        ["MODE_HAS_QUERYORDER"] = "FEATURE_HAS_QUERYORDER",
        ["MODE_NEED_UNITED_LOGIN"] = "FEATURE_NEED_UNITED_LOGIN",
        ["MODE_EXIT_VIEW"] = "FEATURE_EXIT_VIEW",
        ["MODE_REAL_NAME"] = "FEATURE_REAL_NAME",
        ["MODE_NO_LOGIN"] = "FEATURE_NO_LOGIN",
        ["MODE_QR_CODE"] = "FEATURE_QR_CODE",
        ["MODE_HAS_VOCTO_RECORD"] = "FEATURE_HAS_VOCTORECORD",
        ["USERINFO_REGION_ID"] = "region_id",
        ["USERINFO_REGION_NAME"] = "region_name",
        ["CURRENCY"] = "currency",
        ["RATE"] = "rate",
        ["APP_DATA"] = "app_data",
        ["CALLBACKTYPE_OnFinishInit"] = "OnFinishInit",
        ["CALLBACKTYPE_OnLeaveSdk"] = "OnLeaveSdk",
        ["CALLBACKTYPE_OnLoginDone"] = "OnLoginDone",
        ["CALLBACKTYPE_OnOrderCheck"] = "OnOrderCheck",
        ["CALLBACKTYPE_OnContinue"] = "OnContinue",
        ["CALLBACKTYPE_OnExitView"] = "OnExitView",
        ["CALLBACKTYPE_OnExitViewFailed"] = "OnExitViewFailed",
        ["CALLBACKTYPE_OnQueryFriendList"] = "OnQueryFriendList",
        ["CALLBACKTYPE_OnQueryAvailablesInvitees"] = "OnQueryAvailablesInvitees",
        ["CALLBACKTYPE_OnQueryMyAccount"] = "OnQueryMyAccount",
        ["CALLBACKTYPE_OnApplyFriend"] = "OnApplyFriend",
        ["CALLBACKTYPE_OnIsDarenUpdated"] = "OnIsDarenUpdated",
        ["CALLBACKTYPE_OnQueryRank"] = "OnQueryRank",
        ["CALLBACKTYPE_OnShare"] = "OnShare",
        ["CALLBACKTYPE_OnReceivedNotification"] = "OnReceivedNotification",
        ["CALLBACKTYPE_OnExtendFuncCall"] = "OnExtendFuncCall",
        ["CALLBACKTYPE_OnSuccess"] = "OnSuccess",
        ["CALLBACKTYPE_OnFailure"] = "OnFailure",
        ["CALLBACKTYPE_OnCodeScannerFinish"] = "OnCodeScannerFinish",
        ["CALLBACKTYPE_OnLogoutDone"] = "onLogoutDone",
        ["SDK_CORVANE"] = "corvane",
        ["SDK_TALVO"] = "talvo",
        ["LANGUAGE_CODE_AUTO"] = "AUTO",
        ["LANGUAGE_CODE_ES"] = "ES",
        ["LANGUAGE_CODE_ZH_HANT"] = "ZH_HANT",
        ["LANGUAGE_CODE_PT"] = "PT",
        ["LANGUAGE_CODE_EN"] = "EN",
        ["LANGUAGE_CODE_ZH_HANS"] = "ZH_HANS",
        ["GAME_REGION_CN"] = "CN",
        ["GAME_REGION_AS"] = "AS",
        ["GAME_REGION_SA"] = "SA",
        ["GAME_REGION_US"] = "US",
        ["CV_AUTH_NAME_UNLOGIN"] = "unlogin",
        ["CV_AUTH_NAME_NATIVE"] = "native",
        ["CV_AUTH_NAME_GUEST"] = "guest",
        ["CV_AUTH_NAME_TWITTER"] = "twitter",
        ["CV_AUTH_NAME_FACEBOOK"] = "facebook",
        ["CV_AUTH_NAME_QQ"] = "qq",
        ["CV_AUTH_NAME_DUOKU"] = "duoku",
        ["CV_AUTH_NAME_JOYBOMB"] = "joybomb",
        ["CV_AUTH_NAME_MOBILE"] = "mobile",
        ["CV_AUTH_NAME_WEIBO"] = "weibo",
        ["CV_AUTH_NAME_BEETALK"] = "beetalk",
        ["CV_AUTH_NAME_91"] = "91",
        ["CV_AUTH_NAME_GOOGLE"] = "google",
        ["CV_AUTH_NAME_GARENA"] = "garena",
        ["CV_AUTH_NAME_WECHAT"] = "wechat",
        ["CV_AUTH_NAME_KAKAO"] = "kakao",
        ["CV_AUTH_NAME_GameCenter"] = "gamecenter",
        ["WEB_LOGIN_SUCCESS"] = "1",
        ["WEB_LOGIN_FAIL"] = "0",
        ["ITEM_TYPE_CONSUMABLE"] = "00",
        ["ITEM_TYPE_NON_CONSUMABLE"] = "01",
        ["ITEM_TYPE_SUBSCRIPTION"] = "02",
        ["ITEM_TYPE_AUTO_RECURRING_SUBSCRIPTIONS"] = "03",
        ["ITEM_TYPE_ALL"] = "10",
        ["CV_COMPACT_URL"] = "COMPACT_URL",
        ["MONTHTYPE_OTHER"] = "0",
        ["MONTHTYPE_SUBMONTH"] = "1",
        ["MONTHTYPE_UNSUBMONTH"] = "2",
    };

    /// <summary>
    /// Changing the table means changing these totals: a new string constant, for example, raises
    /// both 350 and 424 by one.
    /// </summary>
    [Fact]
    public void The_table_holds_350_strings_73_integers_and_one_float_all_constant()
    {
        // IsLiteral holds for const fields but not for static readonly ones. The other tests rely
        // on it, since GetRawConstantValue throws for a field without a constant value.
        Assert.All(Constants, f => Assert.True(f.IsLiteral, f.Name + " is not a constant"));
        Assert.Equal(350, Constants.Count(f => f.FieldType == typeof(string)));
        Assert.Equal(73, Constants.Count(f => f.FieldType == typeof(int)));
        // Comparing the names, not just a count, proves both that there is a single float and
        // which one it is.
        Assert.Equal(["C_MAX_PRICE"], Constants.Where(f => f.FieldType == typeof(float)).Select(f => f.Name));
        // 350 + 73 + 1 = 424, so this total leaves no room for a constant of a fourth type.
        Assert.Equal(424, Constants.Length);
    }

    /// <summary>
    /// Works in both directions: a listed string must have its listed value, and an unlisted one
    /// must equal its own name. A new string with a different value therefore needs an entry in
    /// RenamedStrings.
    /// </summary>
    [Fact]
    public void Strings_are_their_own_names_except_the_listed_ones_which_have_their_values()
    {
        var strings = Constants.Where(f => f.FieldType == typeof(string)).ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

        // The comparison below walks the table's strings only, so an exception whose constant no
        // longer exists would go unnoticed without this check.
        Assert.Empty(RenamedStrings.Keys.Except(strings.Keys));
        // The name itself is the fallback: UID is listed and must be "UIN", while a constant
        // missing from the list must hold its own name.
        Assert.All(strings, s => Assert.Equal(RenamedStrings.GetValueOrDefault(s.Key, s.Key), s.Value));
    }

    /// <summary>
    /// Samples from several groups of integers. With nameof, a renamed constant breaks the build,
    /// while the value is still read by reflection and compared with the number written here.
    /// </summary>
    [Theory]
    [InlineData(nameof(ConstProp.E_SO_PORTRAIT), 1)]
    [InlineData(nameof(ConstProp.E_SO_PORTRAIT_SENSOR), 6)]
    [InlineData(nameof(ConstProp.E_LS_NEED_GS_CONFIRM), 2)]
    [InlineData(nameof(ConstProp.FLOAT_BTN_POS_CENTER_BOTTOM), 8)]
    [InlineData(nameof(ConstProp.AUTH_UNLOGIN), 0)]
    [InlineData(nameof(ConstProp.AUTH_BEETALK), 11)]
    [InlineData(nameof(ConstProp.AUTH_KAKAO), 13)]
    [InlineData(nameof(ConstProp.AUTH_TWITTER), 14)]
    [InlineData(nameof(ConstProp.S_GS_CHECK_ERR), 6)]
    [InlineData(nameof(ConstProp.DEBUG_MODE_FALSE), 0)]
    [InlineData(nameof(ConstProp.DATA_REPORT_MODE_AFTER_LOGIN), 2)]
    [InlineData(nameof(ConstProp.PAY_COOLPAD), 6)]
    [InlineData(nameof(ConstProp.CV_SHARE_TYPE_WEIBO), 100)]
    [InlineData(nameof(ConstProp.CV_SHARE_TYPE_LINE), 114)]
    [InlineData(nameof(ConstProp.VOCTO_PERFORMANCE_NOT_SUPPORT), -1)]
    [InlineData(nameof(ConstProp.RETRIEVE_USER_TRUE), 1)]
    public void Integers_have_the_sdk_values(string name, int value) =>
        Assert.Equal(value, (int)typeof(ConstProp).GetField(name)!.GetRawConstantValue()!);

    /// <summary>
    /// Checks whole groups, where the samples above check single values; a constant added to one of
    /// these groups fails here until its range is extended.
    /// </summary>
    [Fact]
    public void The_share_targets_run_from_100_to_114_and_the_login_kinds_skip_12()
    {
        // Collects the integers of one group by name prefix. The type filter drops strings that
        // share the prefix, and sorting makes the order of declaration irrelevant. Duplicates are
        // kept, so two constants with the same number would fail the comparison. CV_AUTH_NAME_
        // entries do not count as AUTH_, because the prefix must stand at the start.
        int[] Values(string prefix) => [.. Constants.Where(f => f.Name.StartsWith(prefix, StringComparison.Ordinal) && f.FieldType == typeof(int))
            .Select(f => (int)f.GetRawConstantValue()!).Order()];

        // The second argument is a count, not an end: 15 numbers from 100 run up to 114.
        Assert.Equal(Enumerable.Range(100, 15), Values("CV_SHARE_TYPE_"));
        // Range gives 0 to 11, then 13 and 14 are added by hand, which leaves 12 out and makes 14
        // values.
        Assert.Equal([.. Enumerable.Range(0, 12), 13, 14], Values("AUTH_"));
        Assert.Equal([0, 1, 2, 3], Values("GAME_ENGINE_"));
    }

    /// <summary>
    /// 10000 has an exact float representation, so the comparison needs no tolerance.
    /// </summary>
    [Fact]
    public void The_maximum_price_is_ten_thousand() => Assert.Equal(10000.0f, ConstProp.C_MAX_PRICE);

    /// <summary>
    /// Lua reaches the constants by name at run time, so this covers the name lookup and the
    /// conversion of each value as well as the value itself.
    /// </summary>
    [Fact]
    public void Every_constant_reads_the_same_from_Lua()
    {
        using var lua = new LuaEnv();
        // Differences are gathered instead of asserted one by one, so a single run names all the
        // constants that disagree.
        var mismatches = new List<string>();
        foreach (var f in Constants)
        {
            // DoString returns an array of results, and the chunk returns one value, hence the
            // first element.
            object? got = lua.DoString("return CS.CvPlexa.Orbal3d.ConstProp." + f.Name)[0];
            // Integers come back from Lua as long and floats as double. Equals on boxed values
            // also compares the type, so an int 6 would not equal a long 6; the expected value is
            // widened first. Strings pass unchanged.
            object? expected = f.GetRawConstantValue() switch
            {
                int i => (long)i,
                float x => (double)x,
                var v => v,
            };
            // The invariant culture keeps the decimal point the same on all machines. A nil from
            // Lua shows as a name with nothing after the colon.
            if (!Equals(expected, got)) mismatches.Add($"{f.Name}: {Convert.ToString(got, CultureInfo.InvariantCulture)}");
        }
        Assert.Empty(mismatches);
    }
}
