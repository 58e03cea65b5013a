/*
 * Checks how the engine meets its host platform: the Java bridge, messages and calls made by
 * method name, simulated device facts, and the mapping of packaged URLs to local files. Fake
 * classes registered on the bridge answer the calls, and the bridge logs them so that order and
 * arguments can be compared. Posted messages wait in a queue until a step delivers them, so tests
 * look at the receiver on both sides of that step. xUnit creates a new instance for each test
 * case, so registrations and settings stay within one case.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Messaging;
using Brisa.Engine.Platform;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests;

public class PlatformTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Target for calls that name their method in a string. Renaming a method here breaks the tests
    /// without a compile error.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = [];
        public void OnDownloadProgress(string text) => Got.Add("progress:" + text);
        public void Ping() => Got.Add("ping");
        public void Add(int n) => Got.Add("add:" + n);
    }

    [Fact]
    public void The_bridge_answers_from_fakes_records_every_call_and_releases()
    {
        var activity = new FakeJavaObject("com.example.Activity").Method("checkPermission", a => (string)a[0]! == "camera");
        _t.Engine.Java.Register(new FakeJavaClass("com.example.Device")
            .Static("getUdid", "abc-123")
            .Static("freeSpace", 5)
            .Static("isBig", a => (int)a[0]! > 10)
            .Static("getIcon", new byte[] { 0x89, 0x50 })
            .Field("SDK_INT", 30)
            .Field("currentActivity", activity));

        using (var device = _t.Engine.Java.OpenClass("com.example.Device"))
        {
            Assert.Equal("abc-123", device.CallStatic<string>("getUdid"));
            // The fake holds an int, so this call also shows that a number is widened to the type
            // asked for.
            Assert.Equal(5L, device.CallStatic<long>("freeSpace"));
            Assert.True(device.CallStatic<bool>("isBig", 11));
            Assert.False(device.CallStatic<bool>("isBig", 3));
            Assert.Equal(new byte[] { 0x89, 0x50 }, device.CallStatic<byte[]>("getIcon"));
            Assert.Equal(30, device.GetStatic<int>("SDK_INT"));
            // Declared inside the device's block, so it is disposed of first; the expected log has
            // the activity's release before the device's.
            using var current = device.GetStatic<JavaObject>("currentActivity");
            Assert.True(current.Call<bool>("checkPermission", "camera"));
            // A number is not turned into text: the mismatch throws. The call itself still took
            // place, which is why freeSpace appears twice in the log.
            Assert.Throws<JavaException>(() => device.CallStatic<string>("freeSpace"));
        }

        // Read after the block has closed, so that both releases are included. Field reads are
        // logged in the same form as calls without arguments.
        var log = _t.Engine.Java.CallLog.Select(c => c.ToString()).ToArray();
        Assert.Equal(
        [
            "java.open(com.example.Device)", "java.com.example.Device.getUdid()", "java.com.example.Device.freeSpace()",
            "java.com.example.Device.isBig(11)", "java.com.example.Device.isBig(3)", "java.com.example.Device.getIcon()",
            "java.com.example.Device.SDK_INT()", "java.com.example.Device.currentActivity()",
            "java.com.example.Activity.checkPermission(camera)", "java.com.example.Device.freeSpace()",
            "java.release(com.example.Activity)", "java.release(com.example.Device)",
        ], log);
    }

    [Theory]
    [InlineData("com.example.Missing", "anything", "java class not found: com.example.Missing")]
    [InlineData(JavaBridge.ScreenUtilClass, "noSuchMethod", "java method not found: com.corvane.brisa.ScreenUtil.noSuchMethod")]
    public void Unknown_classes_and_methods_throw_a_clear_exception(string className, string method, string message)
    {
        // The two rows fail at different points, the first on opening the class and the second on
        // the call, so both steps sit inside the checked action.
        var e = Assert.Throws<JavaException>(() =>
        {
            using var c = _t.Engine.Java.OpenClass(className);
            c.CallStatic(method);
        });
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_released_handle_and_an_unsupported_argument_are_refused()
    {
        var c = _t.Engine.Java.OpenClass(JavaBridge.ScreenUtilClass);
        // A plain object has no supported Java counterpart, so the call is refused although the
        // class is open.
        Assert.Throws<JavaException>(() => c.CallStatic("setStatusBar", new object()));
        c.Dispose();
        // The method exists and answers in the desktop test, so the exception here comes from the
        // disposed handle.
        Assert.Throws<JavaException>(() => c.CallStatic<bool>("hasNotchInScreen"));
    }

    [Fact]
    public void The_desktop_answers_as_a_desktop_device()
    {
        _t.Engine.Screen.Dpi = 110;
        using var util = _t.Engine.Java.OpenClass(JavaBridge.ScreenUtilClass);
        Assert.False(util.CallStatic<bool>("hasNotchInScreen"));
        Assert.Equal(0, util.CallStatic<int>("getDangerTopHeight"));
        // The answer comes from the engine's Screen, where Dpi was set to 110 above, not from a
        // fixed value in the class.
        Assert.Equal(110, util.CallStatic<int>("getPPI"));
        Assert.Equal(800, util.CallStatic<int>("getPhysicalWidth"));
        // The safe area is returned as JSON text, so it is parsed before its fields are checked.
        var info = System.Text.Json.JsonDocument.Parse(util.CallStatic<string>("getSafeAreaInfo")).RootElement;
        Assert.Equal(0, info.GetProperty("top").GetInt32());
        Assert.Equal("Desktop", info.GetProperty("model").GetString());
        Assert.Equal(new Maths.Rect(0, 0, 800, 600), _t.Engine.Screen.SafeArea);
    }

    [Fact]
    public void Messages_posted_from_any_thread_reach_the_named_node_on_the_next_frame()
    {
        var receiver = new SceneNode("BRISAFramework").AddComponent<Receiver>();
        _t.Engine.Java.Register(new FakeJavaClass("com.example.Downloader")
            .Static("start", a =>
            {
                // Posts from a second thread and waits for it, so the message is certain to be
                // queued before the call returns and the test has no race.
                var worker = new Thread(() => _t.Engine.Java.PostToNode((string)a[0]!, "OnDownloadProgress", "50"));
                worker.Start();
                worker.Join();
                return null;
            }));
        using (var downloader = _t.Engine.Java.OpenClass("com.example.Downloader"))
            downloader.CallStatic("start", "BRISAFramework");
        // Neither of these two can be delivered. They must be dropped without an exception and
        // without staying in the queue, as the pending count of 0 shows.
        _t.Engine.Messages.Post("NoSuchNode", "OnDownloadProgress", "x");
        _t.Engine.Messages.Post("BRISAFramework", "NoSuchMethod", "x");
        // Posting only queues: nothing may reach the receiver until the next step.
        Assert.Empty(receiver.Got);
        _t.Step();
        Assert.Equal(["progress:50"], receiver.Got);
        Assert.Equal(0, _t.Engine.Messages.Pending);
    }

    [Fact]
    public void Event_lists_call_stored_entries_then_listeners_in_order_and_skip_gone_targets()
    {
        var node = new SceneNode("N");
        var receiver = node.AddComponent<Receiver>();
        var gone = new SceneNode("Gone").AddComponent<Receiver>();
        var list = new EventList();
        list.AddCall(receiver, "Ping");
        list.AddCall(gone, "Ping");
        list.AddCall(receiver, "Add", 4);
        // Aims at the node itself, not at a component. It also switches off the receiver's node,
        // yet the listener after it still has to run.
        list.AddCall(node, "SetActive", false);
        // A missing method is logged and must not stop the entries that follow.
        list.AddCall(receiver, "Nope");
        list.AddListener(() => receiver.Got.Add("listener"));
        EngineObject.Destroy(gone.Node);
        // Lets the destruction take effect, so that the list really holds a target that is gone
        // when it is invoked.
        _t.Step();

        list.Invoke();

        Assert.Equal(["ping", "add:4", "listener"], receiver.Got);
        Assert.Empty(gone.Got);
        Assert.False(node.ActiveSelf);
        // The log entry is looked for after one more step, not straight after the call.
        _t.Step();
        Assert.Contains(_t.Logged, e => e.Message.Contains("'Nope'"));
    }

    [Fact]
    public void SendMessage_reaches_every_component_that_has_the_method()
    {
        var node = new SceneNode("N");
        var a = node.AddComponent<Receiver>();
        var b = node.AddComponent<Receiver>();
        // The result is the number of components that took the message. With no taker it is 0, not
        // an exception.
        Assert.Equal(2, node.SendMessage("Add", 7));
        Assert.Equal(0, node.SendMessage("Missing"));
        Assert.Equal(["add:7"], a.Got);
        Assert.Equal(["add:7"], b.Got);
    }

    [Fact]
    public void Device_facts_are_settable_for_simulation()
    {
        var e = _t.Engine;
        e.Platform.Kind = PlatformKind.Android;
        e.Platform.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        e.Platform.Language = SystemLanguage.ChineseSimplified;
        e.Screen.SetSize(1080, 2340);
        e.Screen.NativeWidth = 1440;
        e.Screen.SafeArea = new Maths.Rect(0, 80, 1080, 2200);
        Assert.True(e.Platform.IsMobile);
        Assert.False(e.Platform.IsEditor);
        Assert.True(e.Screen.IsPortrait);
        Assert.Equal(1440, e.Screen.NativeWidth);
        // Only the native width was overridden, so the native height still follows the size of
        // 2340 set above.
        Assert.Equal(2340, e.Screen.NativeHeight);
        Assert.Equal(80, e.Screen.SafeArea.Y);
        // A width of zero is refused even though the height is valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Screen.SetSize(0, 10));
        Assert.EndsWith("PackagedAssets", e.Paths.StreamingAssetsPath);
    }

    /// <summary>
    /// Attribute arguments must be constants, so {data} stands for the engine's data path until the
    /// test runs. "!/assets/" in a jar URL becomes the PackagedAssets folder, a file URL loses its
    /// scheme, and a plain path is kept.
    /// </summary>
    [Theory]
    [InlineData("jar:file://{data}!/assets/lua/main.lua", "{data}/PackagedAssets/lua/main.lua")]
    [InlineData("file://{data}/PackagedAssets/a.bytes", "{data}/PackagedAssets/a.bytes")]
    [InlineData("{data}/plain.txt", "{data}/plain.txt")]
    public void Packaged_urls_map_to_local_files(string url, string expected)
    {
        string data = _t.Engine.Paths.DataPath;
        // Both sides are made full paths, so differences in separators do not matter.
        Assert.Equal(Path.GetFullPath(expected.Replace("{data}", data)), Path.GetFullPath(_t.Engine.Paths.ToLocalFile(url.Replace("{data}", data))));
    }

    [Fact]
    public void A_packaged_url_may_not_climb_out_of_the_packaged_folder()
    {
        // From the packaged folder, the two ".." steps lead to the parent of the data folder, so
        // the path is refused and the message names it.
        string url = "jar:file://" + _t.Engine.Paths.DataPath + "!/assets/../../secret.txt";
        var e = Assert.Throws<ArgumentException>(() => _t.Engine.Paths.ToLocalFile(url));
        Assert.Contains("secret.txt", e.Message);
    }
}
