using EngineLog = Brisa.Engine.Logging.Log;

namespace Brisa.Host.Diag;

/// <summary>Process-wide fan-out of engine log messages: (condition, stack trace, type code Error 0 … Exception 4).</summary>
public static class LogCapture
{
    private static readonly Lock Gate = new();
    private static bool registered;
    private static readonly Action<string, string, int> Nothing = (_, _, _) => { };
    private static Action<string, string, int> callback = Nothing;

    /// <summary>Called on the main thread for every engine log message, subscribers in subscription order.</summary>
    public static event Action<string, string, int> LogCallback
    {
        add
        {
            Register();
            lock (Gate) callback += value;
        }
        remove
        {
            lock (Gate) callback = (callback - value) ?? Nothing;
        }
    }

    private static void Register()
    {
        lock (Gate)
        {
            if (registered) return;
            registered = true;
        }
        EngineLog.Subscribe(entry => callback(entry.Message, entry.StackTrace, entry.TypeCode));
    }
}
