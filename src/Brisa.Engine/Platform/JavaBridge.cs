namespace Brisa.Engine.Platform;

/// <summary>Placeholder replaced below.</summary>
public sealed class JavaBridge
{
    internal JavaBridge(CallRecorder calls) { Calls = calls; }
    public CallRecorder Calls { get; }
}
