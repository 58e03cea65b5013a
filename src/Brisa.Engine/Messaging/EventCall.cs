using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Messaging;

/// <summary>One entry of an <see cref="EventList"/>: a method called by name on a target, with an optional argument.</summary>
public sealed class EventCall
{
    /// <summary>A component or node whose method is called; for a node without the method, every component of it that has one.</summary>
    [Serialized] public EngineObject? Target { get; set; }
    [Serialized] public string Method { get; set; } = "";
    /// <summary>A number, text, flag or object passed to a one-parameter method; null calls a parameterless one.</summary>
    [Serialized] public object? Argument { get; set; }

    /// <summary>Calls the method; answers false when the target is gone or has no such method.</summary>
    public bool Invoke()
    {
        if (EngineObject.IsGone(Target) || string.IsNullOrEmpty(Method)) return false;
        return Target switch
        {
            SceneNode node => MethodLookup.TryInvoke(node, Method, Argument)
                || node.SendMessage(Method, Argument) > 0 || (Argument is int i && node.SendMessage(Method, (float)i) > 0),
            _ => MethodLookup.TryInvoke(Target!, Method, Argument) || (Argument is int n && MethodLookup.TryInvoke(Target!, Method, (float)n)),
        };
    }
}
