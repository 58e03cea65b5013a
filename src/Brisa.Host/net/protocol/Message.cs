/*
 * Carries one decoded message from MessageProtocol to its consumer; the constructor stores the
 * values unchecked, and id stays 0 for pushes and notifies.
 */
using System.Text.Json.Nodes;

namespace Marlo.MarloLib;

/// <summary>A decoded routed message.</summary>
public sealed class Message
{
    public MessageType type;
    public string route;
    public uint id;
    public JsonObject data;

    public Message(MessageType type, string route, uint id, JsonObject data)
    {
        this.type = type;
        this.route = route;
        this.id = id;
        this.data = data;
    }
}
