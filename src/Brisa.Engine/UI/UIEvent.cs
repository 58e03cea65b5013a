using Brisa.Engine.Logging;

namespace Brisa.Engine.UI;

/// <summary>A list of listeners called in the order added; a listener that throws is logged and the rest still run.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); } catch (Exception e) { Log.Exception(e); }
        }
    }
}
