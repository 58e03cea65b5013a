using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

/// <summary>
/// Receives the platform's asynchronous answers on the main thread: the platform SDK's through
/// <see cref="OnSdkMsgCallback"/>, the application activity's through <see cref="OnNativeBridgeCallback"/>, each
/// handed verbatim to the Lua handler the scripts installed. The platform addresses the node by the name
/// <see cref="Init"/> gave it, so a second instance and a rename after Init are logged.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class NativeManager : Behaviour
{
    private string? _registeredName;
    private bool _renameLogged;

    /// <summary>The component created last.</summary>
    public static NativeManager? Instance { get => HostState.Current.NativeManager; set => HostState.Current.NativeManager = value; }

    /// <summary>Receives every platform-SDK message; unset drops them.</summary>
    public static Action<string>? onSDKMsgLuaHandler { get => HostState.Current.SdkMessageHandler; set => HostState.Current.SdkMessageHandler = value; }

    /// <summary>Receives every application-activity message; unset drops them.</summary>
    public static Action<string>? onNativeBridgeLuaHandler { get => HostState.Current.NativeMessageHandler; set => HostState.Current.NativeMessageHandler = value; }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Instance is { } other && other != this && !EngineObject.IsGone(other))
            Log.Warning($"NativeManager: a second instance on '{Node.Name}' replaces the one on '{other.Node.Name}'; the platform keeps sending to the node named at Init");
        Instance = this;
    }

    /// <summary>Names this node as the target of the SDK's and the activity's messages, then starts the activity's side.</summary>
    public void Init()
    {
        string name = Node.Name;
        NativeBridge.setSdkCallback(name);
        NativeBridge.setNativeCallback(name);
        NativeBridge.init();
        _registeredName = name;
        _renameLogged = false;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_registeredName is null || _renameLogged || Node.Name == _registeredName) return;
        _renameLogged = true;
        Log.Error($"NativeManager: its node was renamed from '{_registeredName}' to '{Node.Name}' after Init; the platform's messages still go to '{_registeredName}'");
    }

    /// <summary>A platform-SDK message: passed to <see cref="onSDKMsgLuaHandler"/>.</summary>
    public void OnSdkMsgCallback(string jsonstr) => Deliver("OnSdkMsgCallback", onSDKMsgLuaHandler, jsonstr);

    /// <summary>An application-activity message: passed to <see cref="onNativeBridgeLuaHandler"/>.</summary>
    public void OnNativeBridgeCallback(string jsonstr) => Deliver("OnNativeBridgeCallback", onNativeBridgeLuaHandler, jsonstr);

    private static void Deliver(string entry, Action<string>? handler, string message)
    {
        if (handler is null) return;
        LuaCallError.Guard(entry, () => handler(message));
    }
}
