using System.Text.Json.Nodes;

namespace Brisa.Engine.Platform;

/// <summary>
/// The live-voice module "com.corvane.vesk.VoctoManager" on a desktop, which has none: starting and stopping answer
/// -1 and every request is answered "not available", by result and by a message to the activity's callback node.
/// </summary>
internal sealed class DesktopVoice(DesktopCallbacks callbacks)
{
    public const string VoiceClass = "com.corvane.vesk.VoctoManager";

    /// <summary>Answer of "startVoice" and "stopVoice": the voice performance constant for "not supported".</summary>
    public const int NotSupported = -1;

    /// <summary>Text result of "controlVoice" and "getJsonData".</summary>
    public const string NotAvailableResult = """{"result":"not available"}""";

    public FakeJavaClass VoctoManager() => new FakeJavaClass(VoiceClass)
        .Static("startVoice", _ => Unavailable("startVoice", NotSupported))
        .Static("controlVoice", _ => Unavailable("controlVoice", NotAvailableResult))
        .Static("getJsonData", _ => NotAvailableResult)
        .Static("stopVoice", NotSupported);

    private object Unavailable(string method, object result)
    {
        callbacks.ToActivity(new JsonObject { ["callbackType"] = method, ["result"] = "not available" });
        return result;
    }
}
