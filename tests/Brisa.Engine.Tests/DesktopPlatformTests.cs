using System.Text.Json;
using Brisa.Engine.Components;
using Brisa.Engine.Platform;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests;

/// <summary>The Java classes a desktop answers: the SDK and its manager, the activity, voice, photos and device facts.</summary>
public sealed class DesktopPlatformTests : IDisposable
{
    private const string Sdk = "com.corvane.cvplexa.base.SdkU3d";
    private const string Manager = "com.corvane.cvplexa.base.SdkMgr";
    private const string Activity = "com.corvane.vesk.AppActivity";

    private readonly TestEngine _t = new();
    private readonly Callbacks _node;

    /// <summary>
    /// Field initializers run before this body, so the engine exists by the time the node is made.
    /// The node's name is the one the tests pass to setCallbackModule.
    /// </summary>
    public DesktopPlatformTests()
    {
        _node = new SceneNode("Native").AddComponent<Callbacks>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>The node the platform answers: what each side sent, in order.</summary>
    private sealed class Callbacks : Behaviour
    {
        /// <summary>
        /// The two lists keep the senders apart: the SDK calls OnSdkMsgCallback and the activity's
        /// side calls OnNativeBridgeCallback, so a test can assert that an answer did not arrive on
        /// the wrong one.
        /// </summary>
        public readonly List<string> Sdk = [];
        public readonly List<string> Native = [];
        public void OnSdkMsgCallback(string json) => Sdk.Add(json);
        public void OnNativeBridgeCallback(string json) => Native.Add(json);
    }

    private string SettingsFile => Path.Combine(_t.Engine.Paths.PersistentDataPath, "platform", "sdk.json");

    /// <summary>
    /// The engine is already running when a test calls this, so these tests rely on the settings
    /// being read later than engine construction. The platform folder has to be created first, as
    /// File.WriteAllText does not make directories.
    /// </summary>
    private void WriteSettings(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, json);
    }

    /// <summary>
    /// Opens the class and fetches its instance afresh for each call, then disposes both handles.
    /// State still carries over between calls, because getInst leads back to the same SDK state: a
    /// value set through one handle is read through the next.
    /// </summary>
    private T OnSingleton<T>(string cls, string method, params object?[] args)
    {
        using var c = _t.Engine.Java.OpenClass(cls);
        using var instance = c.CallStatic<JavaObject>("getInst");
        return instance.Call<T>(method, args);
    }

    private void OnSingleton(string cls, string method, params object?[] args)
    {
        using var c = _t.Engine.Java.OpenClass(cls);
        using var instance = c.CallStatic<JavaObject>("getInst");
        instance.Call(method, args);
    }

    /// <summary>
    /// For methods called on the class itself, without going through getInst.
    /// </summary>
    private T Static<T>(string cls, string method, params object?[] args)
    {
        using var c = _t.Engine.Java.OpenClass(cls);
        return c.CallStatic<T>(method, args);
    }

    private void Static(string cls, string method, params object?[] args)
    {
        using var c = _t.Engine.Java.OpenClass(cls);
        c.CallStatic(method, args);
    }

    /// <summary>
    /// The SDK and the activity each hold their own callback node, so both must be told. Naming
    /// only one would leave the other's answers dropped.
    /// </summary>
    private void NameCallbackNode()
    {
        Static(Sdk, "setCallbackModule", "Native");
        Static(Activity, "setCallbackModule", "Native");
    }

    /// <summary>
    /// Absent text reads as an empty string, while an absent number gives back the default the
    /// caller passed, here 7.
    /// </summary>
    [Fact]
    public void Without_settings_the_sdk_has_nothing_configured()
    {
        Assert.Equal("", OnSingleton<string>(Sdk, "getPropStr", "APP_KEY"));
        Assert.Equal(7, OnSingleton<int>(Sdk, "getPropInt", "PAYTYPE", 7));
        Assert.False(OnSingleton<bool>(Sdk, "hasFeature", "FEATURE_HAS_SHARE"));
        Assert.False(OnSingleton<bool>(Sdk, "cvHasPlatform", "guest"));
        Assert.False(OnSingleton<bool>(Manager, "cvHasPlatform", "guest"));
        Assert.False(OnSingleton<bool>(Sdk, "hasLogin"));
        Assert.Equal(0, OnSingleton<int>(Sdk, "getAuthType"));
        Assert.Equal("unlogin", OnSingleton<string>(Sdk, "getAuthTypeName"));
        Assert.Equal("desktop", OnSingleton<string>(Sdk, "getChannel"));
        Assert.Empty(_t.Logged);
    }

    [Fact]
    public void Properties_features_and_platforms_come_from_the_settings_file()
    {
        WriteSettings("""
            { "props": { "APP_KEY": "key-from-file", "APPID": 1017, "APP_CHANNEL": "store-a" },
              "features": ["FEATURE_HAS_SHARE"], "platforms": ["guest"] }
            """);

        Assert.Equal("key-from-file", OnSingleton<string>(Sdk, "getPropStr", "APP_KEY"));
        // APPID is a JSON number in the file, yet it can be read both as text and as an int.
        Assert.Equal("1017", OnSingleton<string>(Sdk, "getPropStr", "APPID"));
        Assert.Equal(1017, OnSingleton<int>(Sdk, "getPropInt", "APPID", 0));
        Assert.Equal(5, OnSingleton<int>(Sdk, "getPropInt", "APP_KEY", 5));   // text is no int: the default
        Assert.True(OnSingleton<bool>(Sdk, "hasFeature", "FEATURE_HAS_SHARE"));
        Assert.False(OnSingleton<bool>(Sdk, "hasFeature", "FEATURE_HAS_RANK"));
        Assert.True(OnSingleton<bool>(Sdk, "cvHasPlatform", "guest"));
        // The manager answers from the same platform list as the SDK, so a change to one lookup
        // must keep the two in agreement.
        Assert.True(OnSingleton<bool>(Manager, "cvHasPlatform", "guest"));
        // The app channel is the APP_CHANNEL property; it is separate from getChannel, which
        // answers "desktop" when nothing is configured.
        Assert.Equal("store-a", OnSingleton<string>(Sdk, "getAppChannel"));
    }

    /// <summary>
    /// Setters win over the file for the rest of the run: SERVER_ID reads s1 from disk but s2 after
    /// the call. The text of the file is compared before and after to show that nothing is written
    /// back.
    /// </summary>
    [Fact]
    public void Values_the_scripts_set_stay_in_memory_and_the_file_is_not_touched()
    {
        WriteSettings("""{ "props": { "SERVER_ID": "s1" } }""");
        string before = File.ReadAllText(SettingsFile);

        OnSingleton(Sdk, "setPropStr", "SERVER_ID", "s2");
        OnSingleton(Sdk, "setPropInt", "PAYTYPE", 2);
        OnSingleton(Sdk, "setUserInfo", "USERINFO_UID", "u9");

        Assert.Equal("s2", OnSingleton<string>(Sdk, "getPropStr", "SERVER_ID"));
        Assert.Equal(2, OnSingleton<int>(Sdk, "getPropInt", "PAYTYPE", 0));
        Assert.Equal("u9", OnSingleton<string>(Sdk, "getUserInfo", "USERINFO_UID"));
        // A user field that was not set reads as empty text, not null.
        Assert.Equal("", OnSingleton<string>(Sdk, "getUserInfo", "USERINFO_NAME"));
        Assert.Equal(before, File.ReadAllText(SettingsFile));
    }

    /// <summary>
    /// The rows cover broken syntax, a root that is not an object, and a wrong type inside props,
    /// features and account. One bad entry discards the whole file rather than just that entry.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "props": { "APP_KEY": [1] } }""")]
    [InlineData("""{ "features": "FEATURE_HAS_SHARE" }""")]
    [InlineData("""{ "account": { "name": 3 } }""")]
    public void An_unreadable_settings_file_is_logged_and_configures_nothing(string json)
    {
        WriteSettings(json);

        Assert.False(OnSingleton<bool>(Sdk, "hasFeature", "FEATURE_HAS_SHARE"));
        Assert.Equal("", OnSingleton<string>(Sdk, "getPropStr", "APP_KEY"));
        // Log entries reach their subscribers during a frame, so the step has to come before
        // Logged is read.
        _t.Step();

        // Two SDK calls were made above but one warning is expected, so a failed read must not be
        // reported again on each lookup.
        var warning = Assert.Single(_t.Logged);
        Assert.StartsWith($"The desktop SDK's settings '{SettingsFile}' cannot be read, nothing is configured: ", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Login_answers_the_callback_node_a_frame_later_with_the_local_account()
    {
        NameCallbackNode();

        OnSingleton(Sdk, "cvLogin");
        // The answer must not arrive inside the call: scripts get control back from cvLogin before
        // their callback runs.
        Assert.Empty(_node.Sdk);
        _t.Step();

        var message = JsonDocument.Parse(Assert.Single(_node.Sdk)).RootElement;
        Assert.Equal("OnLoginDone", message.GetProperty("callbackType").GetString());
        Assert.Equal(0, message.GetProperty("code").GetInt32());
        Assert.Equal("brisa", message.GetProperty("name").GetString());
        string uid = message.GetProperty("uid").GetString()!;
        // The made-up id is "local-" and 16 hex digits; the session below is 32 hex digits. Only
        // their form is fixed here, as the values are not known in advance.
        Assert.Matches("^local-[0-9a-f]{16}$", uid);
        Assert.True(OnSingleton<bool>(Sdk, "hasLogin"));
        Assert.Equal(1, OnSingleton<int>(Sdk, "getAuthType"));
        Assert.Equal(uid, OnSingleton<string>(Sdk, "getPropStr", "UIN"));
        Assert.Equal("brisa", OnSingleton<string>(Sdk, "getPropStr", "USR_NAME"));
        Assert.Matches("^[0-9a-f]{32}$", OnSingleton<string>(Sdk, "getPropStr", "SESSION"));
        Assert.Empty(_node.Native);

        OnSingleton(Sdk, "cvLogout");
        _t.Step();
        // The login answer is still first in the list, so the last entry is the logout. Comparing
        // the whole string also fixes the order of the keys and the lack of spaces.
        Assert.Equal("""{"callbackType":"onLogoutDone","code":0}""", _node.Sdk[^1]);
        Assert.False(OnSingleton<bool>(Sdk, "hasLogin"));
        // Logging out clears the account's properties along with the login flag.
        Assert.Equal("", OnSingleton<string>(Sdk, "getPropStr", "UIN"));
    }

    /// <summary>
    /// The account id is derived from the device identifier, so the same device gets the same id at
    /// each login, unless the settings name an account, which then takes its place.
    /// </summary>
    [Fact]
    public void The_local_account_follows_the_device_or_the_settings()
    {
        _t.Engine.Platform.DeviceUniqueIdentifier = "device-a";
        NameCallbackNode();
        OnSingleton(Sdk, "cvLogin");
        OnSingleton(Sdk, "cvLogin");
        // Changing the device before the step shows that the id is settled when cvLogin is called:
        // all three answers are still waiting here, yet only the third has the new id.
        _t.Engine.Platform.DeviceUniqueIdentifier = "device-b";
        OnSingleton(Sdk, "cvLogin");
        _t.Step();
        var uids = _node.Sdk.Select(m => JsonDocument.Parse(m).RootElement.GetProperty("uid").GetString()).ToList();
        Assert.Equal(uids[0], uids[1]);
        Assert.NotEqual(uids[0], uids[2]);

        // A second engine with its own data path gets its own settings file. The helpers above are
        // bound to the first engine, so the path, node and calls are spelled out again.
        using var other = new TestEngine();
        Directory.CreateDirectory(Path.Combine(other.Engine.Paths.PersistentDataPath, "platform"));
        File.WriteAllText(Path.Combine(other.Engine.Paths.PersistentDataPath, "platform", "sdk.json"), """{ "account": { "uid": "u-77", "name": "tester" } }""");
        // The engine is passed explicitly so that the node belongs to the second engine, whose
        // messages it has to receive.
        var node = new SceneNode(other.Engine, "Native").AddComponent<Callbacks>();
        using (var c = other.Engine.Java.OpenClass(Sdk))
        {
            c.CallStatic("setCallbackModule", "Native");
            using var sdk = c.CallStatic<JavaObject>("getInst");
            sdk.Call("cvLogin");
        }
        other.Step();
        Assert.Equal("""{"callbackType":"OnLoginDone","code":0,"uid":"u-77","name":"tester"}""", Assert.Single(node.Sdk));
    }

    /// <summary>
    /// With no node named, answers from both the SDK and the activity's side are discarded. The
    /// pending count shows that they are not left in the queue to reach a node named later.
    /// </summary>
    [Fact]
    public void Before_a_callback_node_is_named_answers_are_dropped()
    {
        OnSingleton(Sdk, "cvLogin");
        Static("com.corvane.vesk.ImagePicker", "takePhoto", true);
        _t.Step();

        Assert.Empty(_node.Sdk);
        Assert.Empty(_node.Native);
        Assert.Equal(0, _t.Engine.Messages.Pending);
    }

    /// <summary>
    /// Each row holds a class, a method, its arguments and the exact JSON expected. The TXT lookup
    /// differs from the rest: it echoes the requested name and adds an empty record list, so a
    /// caller can match the answer to its question.
    /// </summary>
    public static TheoryData<string, string, object?[], string> NotAvailable => new()
    {
        { "com.corvane.vesk.VoctoManager", "startVoice", [true], """{"callbackType":"startVoice","result":"not available"}""" },
        { "com.corvane.vesk.VoctoManager", "controlVoice", ["{}", 3], """{"callbackType":"controlVoice","result":"not available"}""" },
        { "com.corvane.vesk.ImagePicker", "selectPhotoFromAlbum", [true], """{"callbackType":"selectPhotoFromAlbum","result":"not available"}""" },
        { "com.corvane.vesk.ImagePicker", "takePhoto", [false], """{"callbackType":"takePhoto","result":"not available"}""" },
        { "com.corvane.vesk.ImagePicker", "compressImage", ["/tmp/p.jpg"], """{"callbackType":"compressImage","result":"not available"}""" },
        { Activity, "fetchTXTRecords", ["example.org"], """{"callbackType":"fetchTXTRecords","url":"example.org","records":[],"error":"not available"}""" },
    };

    [Theory]
    [MemberData(nameof(NotAvailable))]
    public void Voice_photos_and_txt_records_answer_not_available_to_the_activitys_node(string cls, string method, object?[] args, string message)
    {
        NameCallbackNode();

        // The array is passed as the params array itself, so its elements become the separate Java
        // arguments.
        Static(cls, method, args);
        _t.Step();

        Assert.Equal([message], _node.Native);
        Assert.Empty(_node.Sdk);
    }

    /// <summary>
    /// These are the direct return values, apart from the callbacks: -1 for the int methods and a
    /// small JSON object, without callbackType, for the text ones.
    /// </summary>
    [Fact]
    public void The_voice_results_say_not_supported()
    {
        Assert.Equal(-1, Static<int>("com.corvane.vesk.VoctoManager", "startVoice", true));
        Assert.Equal(-1, Static<int>("com.corvane.vesk.VoctoManager", "stopVoice"));
        Assert.Equal("""{"result":"not available"}""", Static<string>("com.corvane.vesk.VoctoManager", "controlVoice", "{}", 3));
        Assert.Equal("""{"result":"not available"}""", Static<string>("com.corvane.vesk.VoctoManager", "getJsonData", 3));
    }

    [Fact]
    public void The_activity_answers_from_the_machine_and_grants_every_permission()
    {
        NameCallbackNode();
        _t.Engine.Platform.DeviceUniqueIdentifier = "device-9";

        Assert.Equal(_t.Engine.Paths.PersistentDataPath, Static<string>(Activity, "getExternalStorageDirectory"));
        Assert.Equal("device-9", Static<string>(Activity, "getPlexaDeviceId"));
        Assert.False(Static<bool>(Activity, "isEmulator"));
        Assert.Equal("", Static<string>(Activity, "getMobileIMEI"));
        Assert.Equal("Nick", Static<string>(Activity, "reviewNickname", "Nick"));
        var info = JsonDocument.Parse(Static<string>(Activity, "getDevicesInfo")).RootElement;
        Assert.Equal(_t.Engine.Platform.ProcessorCount, info.GetProperty("processorCount").GetInt32());

        // A PNG whose header says 64 by 64 pixels.
        byte[] icon = Static<byte[]>(Activity, "getAppIcon");
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], icon[..8]);
        // In a PNG the 8-byte signature is followed by the header chunk's 4-byte length and 4-byte
        // type, so the width starts at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal((64, 64), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(20))));

        // Permissions are asked of the activity object held in the static currentActivity field,
        // not of the class, so the static helpers do not fit here.
        using (var c = _t.Engine.Java.OpenClass(Activity))
        using (var activity = c.GetStatic<JavaObject>("currentActivity"))
        {
            Assert.True(activity.Call<bool>("checkPermission", "android.permission.CAMERA"));
            activity.Call("requestPermissions", "android.permission.RECORD_AUDIO", "to talk");
        }
        _t.Step();
        // Exactly one message is expected: checkPermission answers by its return value alone,
        // while requestPermissions answers through the callback and repeats the permission's name.
        Assert.Equal(["""{"callbackType":"requestPermissions","permissions":"android.permission.RECORD_AUDIO","granted":true}"""], _node.Native);
    }

    [Fact]
    public void Leaving_the_application_quits_the_engine()
    {
        Assert.False(_t.Engine.QuitRequested);
        // No step is needed: the call raises the quit flag at once, and the engine's loop is left
        // to act on it.
        Static(Activity, "exitApplication");
        Assert.True(_t.Engine.QuitRequested);
    }

    /// <summary>
    /// Arguments are checked by type and count instead of being converted: the text "7" is refused
    /// where an int is due, and leaving an argument out fails too. The message counts from 1, so
    /// the default value is argument 2.
    /// </summary>
    [Fact]
    public void A_wrong_argument_fails_as_a_java_signature_mismatch()
    {
        var e = Assert.Throws<JavaException>(() => OnSingleton<int>(Sdk, "getPropInt", "PAYTYPE", "7"));
        Assert.Equal("getPropInt: argument 2 is String, not Int32", e.Message);
        Assert.Throws<JavaException>(() => OnSingleton<string>(Sdk, "getPropStr"));
    }

    [Fact]
    public void The_device_info_comes_from_the_machine()
    {
        _t.Engine.Platform.DeviceUniqueIdentifier = "device-3";
        const string DeviceInfo = "com.corvane.brisa.BrisaDeviceInfo";

        Assert.Equal("device-3", Static<string>(DeviceInfo, "getUdid"));
        // Drives that are not ready are filtered out because reading their TotalSize throws. Free
        // space cannot exceed the size of the drive it is on, so the largest drive bounds it
        // whichever one holds the data.
        long largest = DriveInfo.GetDrives().Where(d => d.IsReady).Max(d => d.TotalSize);
        Assert.InRange(Static<long>(DeviceInfo, "getInternalFreeSpace"), 1, largest);
        Assert.InRange(Static<long>(DeviceInfo, "getExternalFreeSpace"), 1, largest);
    }
}
