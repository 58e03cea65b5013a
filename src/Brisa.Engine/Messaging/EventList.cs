using Brisa.Engine.Serialization;

namespace Brisa.Engine.Messaging;

/// <summary>An authored list of method calls (a button's click handlers, an animation's events), invoked in order.</summary>
public sealed class EventList
{
    [Serialized] public List<EventCall> Calls { get; set; } = [];

    /// <summary>Calls every entry in order; answers how many found their method.</summary>
    public int Invoke()
    {
        int called = 0;
        foreach (var call in Calls.ToArray())
            if (call.Invoke()) called++;
        return called;
    }
}
