using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Messaging;

/// <summary>
/// A serialized event (a button's click handlers, an animation's events): authored calls (target, method,
/// optional argument) followed by listeners added at run time, all invoked in order.
/// </summary>
public sealed class EventList
{
    private readonly List<Action> _listeners = [];

    [Serialized] public List<EventCall> Calls { get; set; } = [];

    public int ListenerCount => _listeners.Count;

    public void AddCall(EngineObject? target, string method, object? argument = null) =>
        Calls.Add(new EventCall { Target = target, Method = method, Argument = argument });

    public void AddListener(Action listener) => _listeners.Add(listener);
    public bool RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Calls the authored entries, then the listeners; entries whose target is gone are skipped and a
    /// method that cannot be found is reported. Answers how many authored entries found their method.
    /// </summary>
    public int Invoke()
    {
        int called = 0;
        foreach (var call in Calls.ToArray())
        {
            if (EngineObject.IsGone(call.Target)) continue;
            if (call.Invoke()) called++;
            else Log.Error($"Event call failed: '{call.Target!.GetType().Name}' on '{call.Target.Name}' has no method '{call.Method}' taking {call.Argument?.GetType().Name ?? "no argument"}.");
        }
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e); }
        }
        return called;
    }
}
