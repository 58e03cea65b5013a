using System.Text.Json.Nodes;

namespace Brisa.Engine.Platform;

/// <summary>
/// The callback targets the desktop platform answers through: the node named by the SDK's and by the activity's
/// "setCallbackModule", with the method each side calls on it. A message before its target is named is dropped, as
/// the platform would.
/// </summary>
internal sealed class DesktopCallbacks(JavaBridge bridge)
{
    /// <summary>Method the platform SDK calls on its callback node.</summary>
    public const string SdkMethod = "OnSdkMsgCallback";

    /// <summary>Method the application activity (and the voice and photo modules) call on their callback node.</summary>
    public const string ActivityMethod = "OnNativeBridgeCallback";

    private volatile string? _sdkNode;
    private volatile string? _activityNode;

    public void SetSdkNode(string? node) => _sdkNode = node;

    public void SetActivityNode(string? node) => _activityNode = node;

    /// <summary>Posts a JSON message to the SDK's callback node; it arrives at the start of the next frame.</summary>
    public void ToSdk(JsonObject message) => Post(_sdkNode, SdkMethod, message);

    /// <summary>Posts a JSON message to the activity's callback node; it arrives at the start of the next frame.</summary>
    public void ToActivity(JsonObject message) => Post(_activityNode, ActivityMethod, message);

    private void Post(string? node, string method, JsonObject message)
    {
        if (string.IsNullOrEmpty(node)) return;
        bridge.PostToNode(node, method, message.ToJsonString());
    }
}
