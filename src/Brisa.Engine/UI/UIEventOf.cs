using Brisa.Engine.Logging;

namespace Brisa.Engine.UI;

/// <summary>A list of listeners taking one value, called in the order added; a listener that throws is logged.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); } catch (Exception e) { Log.Exception(e); }
        }
    }
}
