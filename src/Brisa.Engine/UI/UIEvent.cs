using Brisa.Engine.Logging;

namespace Brisa.Engine.UI;

/// <summary>
/// A list of listeners called in the order added; a listener that throws is logged and the rest still run.
/// Adding or removing during a call takes effect from the next call.
/// </summary>
public class UIEvent
{
    // Replaced, never changed in place, so a call in progress keeps its own list and raising allocates nothing.
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;
    public void AddListener(Action listener) => _listeners = [.. _listeners, listener ?? throw new ArgumentNullException(nameof(listener))];

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        foreach (var l in _listeners)
        {
            try { l(); } catch (Exception e) { Log.Exception(e); }
        }
    }
}
