using System.Text.Json.Nodes;

namespace Brisa.DevServers.Session;

/// <summary>What the development server announces in its handshake replies, and its test switches.</summary>
public sealed class SessionServerOptions
{
    /// <summary>Heartbeat interval in whole seconds sent to clients; 0 sends none.</summary>
    public int HeartbeatSeconds { get; set; } = 10;

    /// <summary>Route dictionary: route → 16-bit code.</summary>
    public Dictionary<string, ushort> Dict { get; set; } = new();

    /// <summary>Schemas of the routes the server sends, keyed by route and by "message " + type name.</summary>
    public JsonObject ServerProtos { get; set; } = new();

    /// <summary>Schemas of the routes clients send.</summary>
    public JsonObject ClientProtos { get; set; } = new();

    /// <summary>The "user" object of the reply.</summary>
    public JsonObject User { get; set; } = new();

    /// <summary>Answer every handshake with code 500 instead of accepting it.</summary>
    public bool BadHandshake { get; set; }
}
