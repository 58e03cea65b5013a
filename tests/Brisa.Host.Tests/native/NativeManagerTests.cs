using Brisa.Engine.Scene;
using Brisa.Host.Tests.Launch;
using Brisa.Lua;

namespace Brisa.Host.Tests.Native;

/// <summary>The platform's messages to the "NativeManager" node, delivered to the Lua handlers on the main thread.</summary>
[Collection(HostStateCollection.Name)]
public sealed class NativeManagerTests : IDisposable
{
    private readonly HostWorld _world = new();
    private readonly LuaEnv _lua = new();
    private readonly NativeManager _manager;

    public NativeManagerTests()
    {
        _manager = new SceneNode(_world.Engine, "NativeManager").AddComponent<NativeManager>();
    }

    public void Dispose()
    {
        _lua.Dispose();
        _world.Dispose();
    }

    /// <summary>Handlers that append "sdk:" or "native:" and the message, with the thread they ran on, to a Lua list.</summary>
    private void InstallRecordingHandlers() => _lua.DoString("""
        got = {}
        local function record(kind)
          return function(m) got[#got + 1] = kind .. ":" .. m .. "@" .. CS.System.Environment.CurrentManagedThreadId end
        end
        CS.NativeManager.onSDKMsgLuaHandler = record("sdk")
        CS.NativeManager.onNativeBridgeLuaHandler = record("native")
        """);

    private string[] Got()
    {
        var got = (LuaTable)_lua.Globals["got"]!;
        return [.. Enumerable.Range(1, got.Length).Select(i => got.Get<string>((long)i))];
    }

    [Fact]
    public void Messages_posted_from_another_thread_reach_the_handlers_on_the_main_thread_in_order()
    {
        InstallRecordingHandlers();
        var worker = new Thread(() =>
        {
            for (int i = 1; i <= 20; i++)
                _world.Engine.Java.PostToNode("NativeManager", i % 2 == 0 ? "OnNativeBridgeCallback" : "OnSdkMsgCallback", $"{{\"n\":{i}}}");
        });
        worker.Start();
        worker.Join();

        Assert.Empty(Got());   // nothing runs on the posting thread
        _world.Step();

        int main = Environment.CurrentManagedThreadId;
        var expected = Enumerable.Range(1, 20).Select(i => $"{(i % 2 == 0 ? "native" : "sdk")}:{{\"n\":{i}}}@{main}");
        Assert.Equal(expected, Got());
    }

    [Fact]
    public void Without_a_handler_a_message_is_dropped_silently()
    {
        _world.Engine.Java.PostToNode("NativeManager", "OnSdkMsgCallback", "{\"callbackType\":\"OnLoginDone\"}");
        _world.Engine.Java.PostToNode("NativeManager", "OnNativeBridgeCallback", "{}");
        _world.Step();

        Assert.Empty(_world.Logged);
    }

    public static TheoryData<string, string> Entries => new()
    {
        { "OnSdkMsgCallback", "onSDKMsgLuaHandler" },
        { "OnNativeBridgeCallback", "onNativeBridgeLuaHandler" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_raising_handler_is_logged_with_its_traceback_and_the_next_message_still_arrives(string entry, string handler)
    {
        _lua.DoString($$"""
            got = {}
            CS.NativeManager.{{handler}} = function(m)
              if m == "bad" then error("cannot read " .. m) end
              got[#got + 1] = m
            end
            """, "native-handler");
        _world.Engine.Java.PostToNode("NativeManager", entry, "bad");
        _world.Engine.Java.PostToNode("NativeManager", entry, "good");
        _world.Step();

        Assert.Equal(["good"], Got());
        var error = Assert.Single(_world.Logged, e => e.Level == Brisa.Engine.Logging.LogLevel.Error).Message;
        string head = entry + " err : [string \"native-handler\"]:3: cannot read bad\n";
        Assert.True(error.StartsWith(head, StringComparison.Ordinal), error);
        Assert.True(error[head.Length..].StartsWith("stack traceback:", StringComparison.Ordinal), error);
    }

    [Fact]
    public void Init_registers_the_node_with_the_sdk_and_the_activity_then_starts_the_activity()
    {
        _world.Engine.Calls.Clear();
        _lua.DoString("CS.NativeManager.Instance:Init()");

        var calls = _world.Engine.Java.CallLog.Where(c => c.Operation is not ("open" or "release" or "com.corvane.cvplexa.base.SdkU3d.getInst"))
            .Select(c => c.ToString());
        Assert.Equal(
        [
            "java.com.corvane.cvplexa.base.SdkU3d.setCallbackModule(NativeManager)",
            "java.com.corvane.vesk.AppActivity.setCallbackModule(NativeManager)",
            "java.com.corvane.vesk.AppActivity.init()",
        ], calls);
    }

    [Fact]
    public void After_Init_the_desktop_login_answers_the_sdk_handler_a_frame_later()
    {
        InstallRecordingHandlers();
        _manager.Init();

        NativeBridge.cvLogin();
        Assert.Empty(Got());
        _world.Step();

        var message = Assert.Single(Got());
        Assert.StartsWith("sdk:{\"callbackType\":\"OnLoginDone\",\"code\":0,\"uid\":\"local-", message, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"brisa\"}", message, StringComparison.Ordinal);
        Assert.True(NativeBridge.hasLogin());
    }

    [Fact]
    public void The_last_instance_created_wins_and_a_second_one_is_logged()
    {
        var second = new SceneNode(_world.Engine, "NativeManager2").AddComponent<NativeManager>();
        _world.Step();

        Assert.Same(second, NativeManager.Instance);
        Assert.Contains(_world.Logged, e => e.Message == "NativeManager: a second instance on 'NativeManager2' replaces the one on 'NativeManager'; the platform keeps sending to the node named at Init");
    }

    [Fact]
    public void A_rename_after_Init_is_logged_once()
    {
        _manager.Init();
        _world.Step();
        Assert.Empty(_world.Logged);

        _manager.Node.Name = "Renamed";
        _world.Step(frames: 3);

        Assert.Equal(
            ["NativeManager: its node was renamed from 'NativeManager' to 'Renamed' after Init; the platform's messages still go to 'NativeManager'"],
            _world.Logged.Select(e => e.Message));
    }
}
