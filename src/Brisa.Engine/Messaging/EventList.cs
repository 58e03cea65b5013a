using Brisa.Engine.Logging;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Messaging;

/// <summary>
/// A serialized event: stored calls (target, method, optional argument) followed by listeners added at run time.
/// <see cref="Invoke"/> calls them all in order; stored calls to a gone target are skipped, and an unknown method is reported.
/// </summary>
public sealed class EventList
{
    private readonly List<PersistentCall> _persistent = [];
    private readonly List<Action> _listeners = [];

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;
    public int ListenerCount => _listeners.Count;

    public void AddPersistentCall(PersistentCall call) => _persistent.Add(call);
    public void AddPersistentCall(EngineObject? target, string method, object? argument = null) => _persistent.Add(new PersistentCall(target, method, argument));
    public void AddListener(Action listener) => _listeners.Add(listener);
    public bool RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var call in _persistent.ToArray())
        {
            if (EngineObject.IsGone(call.Target)) continue;
            if (!MethodLookup.TryInvoke(call.Target!, call.Method, call.Argument))
                Log.Error($"Event call failed: '{call.Target!.GetType().Name}' on '{call.Target.Name}' has no method '{call.Method}' taking {call.Argument?.GetType().Name ?? "no argument"}.");
        }
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
