using Brisa.Engine.Messaging;
using Brisa.Engine.Serialization;

namespace Brisa.Host.UI;

/// <summary>An event list of <see cref="OrbalEventTrigger"/> and the key that runs it.</summary>
public sealed class TriggerWarp
{
    [Serialized] public string key = "";
    [Serialized] public EventList orbalEvent = new();
}
