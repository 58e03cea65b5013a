using Brisa.Engine.Logging;
using EngineLog = Brisa.Engine.Logging.Log;

namespace Brisa.Host.Diag;

/// <summary>Process-wide fan-out of engine log messages: (tagged message, stack trace, type code Error 0 … Exception 4).</summary>
public static class LogCapture
{
    private static readonly Lock Gate = new();
    private static readonly Action<string, string, int> Nothing = (_, _, _) => { };
    private static Action<string, string, int> callback = Nothing;
    private static readonly Action<LogEntry> FanOut = entry => callback(entry.Text, entry.StackTrace, entry.TypeCode);

    /// <summary>Called on the main thread for every engine log message, subscribers in subscription order.</summary>
    public static event Action<string, string, int> LogCallback
    {
        add
        {
            lock (Gate)
            {
                callback += value;
                // Every engine has a log of its own: join the current one, once (an earlier join there is replaced).
                EngineLog.Unsubscribe(FanOut);
                EngineLog.Subscribe(FanOut);
            }
        }
        remove
        {
            lock (Gate) callback = (callback - value) ?? Nothing;
        }
    }
}
