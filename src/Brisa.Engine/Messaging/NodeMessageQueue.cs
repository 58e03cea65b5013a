using System.Collections.Concurrent;

namespace Brisa.Engine.Messaging;

/// <summary>
/// Messages from the platform to a named node: (node, method, text). Any thread may post; the engine delivers
/// at the start of each frame on the main thread by calling the method on the node's components. Messages to
/// unknown nodes or methods are dropped.
/// </summary>
public sealed class NodeMessageQueue
{
    private readonly ConcurrentQueue<(string Node, string Method, string Argument)> _queue = new();

    public void Post(string nodeName, string method, string argument) => _queue.Enqueue((nodeName, method, argument ?? ""));

    /// <summary>Messages waiting for delivery.</summary>
    public int Pending => _queue.Count;

    internal void Deliver(GameEngine engine)
    {
        while (_queue.TryDequeue(out var m))
            engine.FindNode(m.Node, includeInactive: true)?.SendMessage(m.Method, m.Argument);
    }
}
