using System.Globalization;
using Brisa.Engine.Platform;
using Brisa.Host.Tests.Launch;
using Brisa.Lua;

namespace Brisa.Host.Tests.Native;

/// <summary>
/// Every operation of the facade, called from Lua against scripted Java classes: the call log shows the class,
/// the method, the call shape and the arguments with their Java types, and the result comes back unchanged.
/// </summary>
[Collection(HostStateCollection.Name)]
public sealed class NativeBridgeTests : IDisposable
{
    private const string Sdk = "com.corvane.cvplexa.base.SdkU3d";
    private const string Manager = "com.corvane.cvplexa.base.SdkMgr";
    private const string Activity = "com.corvane.vesk.AppActivity";
    private const string Voice = "com.corvane.vesk.VoctoManager";
    private const string Picker = "com.corvane.vesk.ImagePicker";
    private const string Screen = "com.corvane.brisa.ScreenUtil";

    private enum Shape { Static, Singleton, OnActivity, NoOp }

    /// <summary>One operation: the Lua call, where it must land, what Java answers and what Lua gets back.</summary>
    private sealed record Row(string Lua, string Class, string Method, Shape Shape, object?[] Args, object? JavaResult = null, object? LuaResult = null);

    private static readonly Row[] Rows =
    [
        // platform SDK, static
        new("setSdkCallback('NativeManager')", Sdk, "setCallbackModule", Shape.Static, ["NativeManager"]),
        new("setDebugMode(true)", Sdk, "setDebugMode", Shape.Static, [true]),
        new("cvSetFloatBtnVisible(false)", Sdk, "cvSetFloatBtnVisible", Shape.Static, [false]),
        new("cvCheckOrder('order-1')", Sdk, "cvCheckOrder", Shape.Static, ["order-1"]),
        new("cvShare('{\"to\":1}')", Sdk, "cvShare", Shape.Static, ["{\"to\":1}"]),
        // platform SDK, singleton
        new("cvLogin()", Sdk, "cvLogin", Shape.Singleton, []),
        new("cvLogout()", Sdk, "cvLogout", Shape.Singleton, []),
        new("cvOpenManager()", Sdk, "cvOpenManager", Shape.Singleton, []),
        new("cvOpenExitView()", Sdk, "cvOpenExitView", Shape.Singleton, []),
        new("cvSwitchAccount()", Sdk, "cvSwitchAccount", Shape.Singleton, []),
        new("cvGuestBind()", Sdk, "cvGuestBind", Shape.Singleton, []),
        new("cvGameLoginSuccess()", Sdk, "cvGameLoginSuccess", Shape.Singleton, []),
        new("exit()", Sdk, "exit", Shape.Singleton, []),
        new("cvUpLoadUserInfo()", Sdk, "cvUpLoadUserInfo", Shape.Singleton, []),
        new("cvDoSdkRealNameRegister()", Sdk, "cvDoSdkRealNameRegister", Shape.Singleton, []),
        new("cvGetAnnouncementInfo()", Sdk, "cvGetAnnouncementInfo", Shape.Singleton, []),
        new("getPropStr('APPID')", Sdk, "getPropStr", Shape.Singleton, ["APPID"], "app-17", "app-17"),
        new("setPropStr('SERVER_ID', 's2')", Sdk, "setPropStr", Shape.Singleton, ["SERVER_ID", "s2"]),
        new("getPropInt('PAYTYPE', 7)", Sdk, "getPropInt", Shape.Singleton, ["PAYTYPE", 7], 42, 42L),
        new("setPropInt('PAYTYPE', 9)", Sdk, "setPropInt", Shape.Singleton, ["PAYTYPE", 9]),
        new("hasFeature('FEATURE_HAS_SHARE')", Sdk, "hasFeature", Shape.Singleton, ["FEATURE_HAS_SHARE"], true, true),
        new("hasLogin()", Sdk, "hasLogin", Shape.Singleton, [], true, true),
        new("getAuthTypeName()", Sdk, "getAuthTypeName", Shape.Singleton, [], "guest", "guest"),
        new("getChannel()", Sdk, "getChannel", Shape.Singleton, [], "ch-a", "ch-a"),
        new("getAppChannel()", Sdk, "getAppChannel", Shape.Singleton, [], "ch-b", "ch-b"),
        new("setUserInfo('USERINFO_UID', 'u9')", Sdk, "setUserInfo", Shape.Singleton, ["USERINFO_UID", "u9"]),
        new("getUserInfo('USERINFO_UID')", Sdk, "getUserInfo", Shape.Singleton, ["USERINFO_UID"], "u9", "u9"),
        new("cvHasNotification()", Sdk, "cvHasNotification", Shape.Singleton, [], true, true),
        new("DRPF('{\"e\":1}')", Sdk, "DRPF", Shape.Singleton, ["{\"e\":1}"], 3, 3L),
        new("cvTrackCustomEvent('open', '{}')", Sdk, "cvTrackCustomEvent", Shape.Singleton, ["open", "{}"]),
        new("cvShowCompactView(true)", Sdk, "cvShowCompactView", Shape.Singleton, [true]),
        new("cvExtendFunc('{\"f\":2}')", Sdk, "cvExtendFunc", Shape.Singleton, ["{\"f\":2}"]),
        new("cvCreateQRCode('text', 120, 80, 'qr.png', 'logo.png')", Sdk, "cvCreateQRCode", Shape.Singleton, ["text", 120, 80, "qr.png", "logo.png"]),
        new("cvScannerQRCode('qr.png')", Sdk, "cvScannerQRCode", Shape.Singleton, ["qr.png"]),
        new("cvHasPlatform('guest')", Sdk, "cvHasPlatform", Shape.Singleton, ["guest"], false, false),
        new("getSDKVersion('ch-a')", Sdk, "getSDKVersion", Shape.Singleton, ["ch-a"], "5.1", "5.1"),
        // the manager answers hasPlatform, with the same Java method as the SDK's cvHasPlatform
        new("hasPlatform('guest')", Manager, "cvHasPlatform", Shape.Singleton, ["guest"], true, true),
        // application activity, static
        new("setNativeCallback('NativeManager')", Activity, "setCallbackModule", Shape.Static, ["NativeManager"]),
        new("init()", Activity, "init", Shape.Static, []),
        new("FetchTXTRecords('example.org')", Activity, "fetchTXTRecords", Shape.Static, ["example.org"], null, true),
        new("isEmulator()", Activity, "isEmulator", Shape.Static, [], true, true),
        new("getPlexaDeviceId()", Activity, "getPlexaDeviceId", Shape.Static, [], "dev-1", "dev-1"),
        new("getTransid()", Activity, "getTransid", Shape.Static, [], "t-1", "t-1"),
        new("getMobileIMEI()", Activity, "getMobileIMEI", Shape.Static, [], "imei-1", "imei-1"),
        new("getRegid()", Activity, "getRegid", Shape.Static, [], "reg-1", "reg-1"),
        new("getOpenUrl()", Activity, "getOpenUrl", Shape.Static, [], "vesk://room/4", "vesk://room/4"),
        new("getDevicesInfo()", Activity, "getDevicesInfo", Shape.Static, [], "{\"m\":1}", "{\"m\":1}"),
        new("getStorageDirectory()", Activity, "getExternalStorageDirectory", Shape.Static, [], "/sdcard/x", "/sdcard/x"),
        new("reviewNickName('Nick')", Activity, "reviewNickname", Shape.Static, ["Nick"], "N**k", "N**k"),
        new("reviewWords('words', '2', 'chat')", Activity, "reviewWords", Shape.Static, ["words", "2", "chat"], "w***s", "w***s"),
        new("handleVibrate(250)", Activity, "handleVibrate", Shape.Static, [250]),
        new("handleAndroidAPKUpdateEvent('https://example.org/a.apk')", Activity, "handleAndroidAPKUpdateEvent", Shape.Static, ["https://example.org/a.apk"]),
        new("handleUploadPlayerInfo('{}', 'login')", Activity, "handleUploadPlayerInfo", Shape.Static, ["{}", "login"]),
        new("restartEnvironmentSDK()", Activity, "restartEnvironmentSDK", Shape.Static, []),
        new("HandleUrlJoinGameFinish('vesk://room/4')", Activity, "HandleUrlJoinGameFinish", Shape.Static, []),
        new("showPromptMsg('hello')", Activity, "showHandlerMsg", Shape.Static, ["hello"]),
        new("exitApplication()", Activity, "exitApplication", Shape.Static, []),
        // application activity, on currentActivity
        new("checkPermission('camera')", Activity, "checkPermission", Shape.OnActivity, ["camera"], true, true),
        new("requestPermissions('camera,mic', 'to talk')", Activity, "requestPermissions", Shape.OnActivity, ["camera,mic", "to talk"]),
        new("HideSplash()", Activity, "onHideSplash", Shape.OnActivity, []),
        new("tryExit()", Activity, "tryExit", Shape.OnActivity, []),
        new("exitViewFailed()", Activity, "onOpenExitViewFailed", Shape.OnActivity, []),
        // live voice: the buffer sizes stay in the host
        new("startVoice(true)", Voice, "startVoice", Shape.Static, [true], 5, 5L),
        new("controlVoice('{\"mute\":1}', 4096, 3)", Voice, "controlVoice", Shape.Static, ["{\"mute\":1}", 3], "ok-3", "ok-3"),
        new("getJsonData(4096, 4)", Voice, "getJsonData", Shape.Static, [4], "data-4", "data-4"),
        new("stopVoice()", Voice, "stopVoice", Shape.Static, [], 6, 6L),
        // photo picker
        new("selectPhotoFromAlbum(true)", Picker, "selectPhotoFromAlbum", Shape.Static, [true]),
        new("takePhoto(false)", Picker, "takePhoto", Shape.Static, [false]),
        new("compressImage('/tmp/p.jpg')", Picker, "compressImage", Shape.Static, ["/tmp/p.jpg"]),
        // screen utility
        new("cvHideStatusBar()", Screen, "hideStatusBar", Shape.Static, []),
        // nothing on this platform
        new("setSdk('corvane')", "", "", Shape.NoOp, []),
        new("CallJavaFunc('com.example.A', 'run', true, 'x')", "", "", Shape.NoOp, []),
        new("setGameAUStatus(1)", "", "", Shape.NoOp, []),
        new("openAppStoreGrade('https://example.org')", "", "", Shape.NoOp, []),
        new("openUrl('https://example.org')", "", "", Shape.NoOp, []),
        new("requestReview('https://example.org')", "", "", Shape.NoOp, []),
        new("uploadUserInfo()", "", "", Shape.NoOp, []),
        new("isInAppReviewAvailable()", "", "", Shape.NoOp, [], null, false),
        new("getIOSPermissions(2)", "", "", Shape.NoOp, [], null, 1L),
    ];

    public static TheoryData<string> Operations => new(Rows.Select(r => r.Lua));

    private readonly HostWorld _world = new();
    private readonly LuaEnv _lua = new();

    public NativeBridgeTests()
    {
        foreach (var fake in ScriptedClasses()) _world.Engine.Java.Register(fake);
        _world.Engine.Calls.Clear();
    }

    public void Dispose()
    {
        _lua.Dispose();
        _world.Dispose();
    }

    /// <summary>Classes answering each row's method in its shape with the row's Java result.</summary>
    private static IEnumerable<FakeJavaClass> ScriptedClasses()
    {
        foreach (var byClass in Rows.Where(r => r.Shape != Shape.NoOp).GroupBy(r => r.Class))
        {
            var cls = new FakeJavaClass(byClass.Key);
            var instance = new FakeJavaObject(byClass.Key);
            foreach (var row in byClass)
            {
                var answer = row.JavaResult;
                if (row.Shape == Shape.Static) cls.Static(row.Method, _ => answer);
                else instance.Method(row.Method, _ => answer);
            }
            cls.Static("getInst", instance).Field("currentActivity", instance);
            yield return cls;
        }
    }

    private static string Arg(object? a) => a switch
    {
        bool b => "boolean:" + (b ? "true" : "false"),
        int i => "int:" + i.ToString(CultureInfo.InvariantCulture),
        string s => "String:" + s,
        null => "null",
        _ => a.GetType().Name + ":" + a,
    };

    private static string Entry(RecordedCall c) => c.Operation is "open" or "release"
        ? $"{c.Operation} {c.Arguments[0]}"
        : $"{c.Operation}({string.Join(", ", c.Arguments.Select(Arg))})";

    private static string[] Expected(Row row)
    {
        string call = $"{row.Class}.{row.Method}({string.Join(", ", row.Args.Select(Arg))})";
        return row.Shape switch
        {
            Shape.Static => [$"open {row.Class}", call, $"release {row.Class}"],
            Shape.Singleton => [$"open {row.Class}", $"{row.Class}.getInst()", call, $"release {row.Class}", $"release {row.Class}"],
            Shape.OnActivity => [$"open {row.Class}", $"{row.Class}.currentActivity()", call, $"release {row.Class}", $"release {row.Class}"],
            _ => [],
        };
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_operation_reaches_its_java_method_in_its_shape_and_passes_the_result_through(string lua)
    {
        var row = Rows.Single(r => r.Lua == lua);

        var results = _lua.DoString($"return (CS.NativeBridge.{lua})");

        Assert.Equal(Expected(row), _world.Engine.Java.CallLog.Select(Entry));
        Assert.Equal(row.LuaResult, results[0]);
    }

    [Fact]
    public void getAuthType_is_for_the_host_only()
    {
        _world.Engine.Java.Register(new FakeJavaClass(Sdk).Static("getInst", new FakeJavaObject(Sdk).Method("getAuthType", 6)));

        Assert.Equal(6, NativeBridge.getAuthType());
        var e = Assert.Throws<LuaException>(() => _lua.DoString("return CS.NativeBridge.getAuthType()"));
        Assert.Contains("getAuthType", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void isOpenLog_starts_true_and_scripts_can_switch_it()
    {
        Assert.Equal(true, _lua.DoString("return CS.NativeBridge.isOpenLog")[0]);
        _lua.DoString("CS.NativeBridge.isOpenLog = false");
        Assert.False(NativeBridge.isOpenLog);
    }

    public static TheoryData<string, string, string[]> Throwing => new()
    {
        { "isEmulator()", Activity, [$"open {Activity}", $"{Activity}.isEmulator()", $"release {Activity}"] },
        { "getPropStr('APP_KEY')", Sdk, [$"open {Sdk}", $"{Sdk}.getInst()", $"{Sdk}.getPropStr(String:APP_KEY)", $"release {Sdk}", $"release {Sdk}"] },
    };

    [Theory]
    [MemberData(nameof(Throwing))]
    public void A_throwing_java_method_is_a_lua_error_raised_after_the_references_are_released(string lua, string cls, string[] log)
    {
        Func<object?[], object?> boom = _ => throw new JavaException("java.lang.IllegalStateException: not ready");
        _world.Engine.Java.Register(new FakeJavaClass(cls)
            .Static("isEmulator", boom)
            .Static("getInst", new FakeJavaObject(cls).Method("getPropStr", boom)));

        // The handler runs when the error reaches Lua; it leaves a mark in the same ordered record.
        var results = _lua.DoString($$"""
            return xpcall(function() return CS.NativeBridge.{{lua}} end,
              function(e) CS.Brisa.Engine.GameEngine.Current.Platform:OpenUrl('caught') return e end)
            """);

        Assert.Equal(false, results[0]);
        Assert.Contains("not ready", (string)results[1]!, StringComparison.Ordinal);
        var all = _world.Engine.Calls.Calls.Select(c => c.Facility == JavaBridge.Facility ? Entry(c) : c.Operation + " " + c.Arguments[0]);
        Assert.Equal([.. log, "OpenURL caught"], all);
    }
}
