using Brisa.Engine.Components;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>A receiver for animation events that writes each one to the log as "Animation event '&lt;text&gt;' on '&lt;node&gt;'".</summary>
[Authorable]
public sealed class AnimationEventLog : Component
{
    /// <summary>How many events reached this log.</summary>
    public int Count { get; private set; }

    /// <summary>The method events name: writes <paramref name="text"/> to the log.</summary>
    public void Write(string text)
    {
        Count++;
        Logging.Log.Info($"Animation event '{text}' on '{Name}'");
    }
}
