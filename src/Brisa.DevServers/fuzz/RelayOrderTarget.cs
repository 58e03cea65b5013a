using System.Text;
using Brisa.Engine.Logging;
using tarnRelay;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// The developer log relay's orders: a received message, read as UTF-8 as the relay reads it, queued and then carried
/// out on the main thread, with remote execution on and a token set but no game environment to run in. The relay
/// refuses an order with a warning and never throws.
/// </summary>
public sealed class RelayOrderTarget : IFuzzTarget
{
    private readonly FuzzWorld world = new();
    private int warnings;

    public RelayOrderTarget()
    {
        TarnLog.RemoteRunEnabled = true;
        TarnLog.RemoteRunToken = "fuzz-token";
        Log.Subscribe(Count);
    }

    public string Name => "relay";

    public IReadOnlyList<byte[]> Seeds { get; } = Corpus.Utf8(
        """{"order":"showTree"}""",
        """{"order":"showTree","deviceUniqueIdentifier":"d1","extra":[1,2.5,{"a":null,"b":"é"}]}""",
        """{"token":"x","order":"showTree","lua":"print(1)"}""");

    public IReadOnlyList<byte[]> Tokens { get; } = Corpus.Utf8(
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "0", "\"order\":", "\"runLua\"", "\"showTree\"", "\"token\":", "\"fuzz-token\"",
        "\"lua\":", "\"order\":1", ",\"order\":\"x\"", "\\u0000", "\uFFFD");

    public long AllocationBound(int inputLength) => 64L * inputLength + 32 * 1024;

    public bool Run(byte[] input)
    {
        int before = warnings;
        TarnLog.Queue(Encoding.UTF8.GetString(input));
        TarnLog.onUpdate();
        Log.Deliver();
        return warnings == before;
    }

    private void Count(LogEntry entry)
    {
        if (entry.Message.StartsWith("TarnLog:", StringComparison.Ordinal))
            warnings++;
    }

    public void Dispose()
    {
        Log.Unsubscribe(Count);
        TarnLog.RemoteRunEnabled = false;
        TarnLog.RemoteRunToken = null;
        world.Dispose();
    }
}
