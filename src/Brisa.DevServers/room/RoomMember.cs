using System.Text;
using System.Text.Json.Nodes;
using Brisa.DevServers.Kcp;
using Marlo.MarloLib;

namespace Brisa.DevServers.Room;

/// <summary>One client of a <see cref="RoomServer"/>: its KCP peer, handshake progress and room seat.</summary>
public sealed class RoomMember
{
    private readonly KcpPeer peer;
    private readonly List<PackageType> received = [];

    internal RoomMember(KcpPeer peer, int playerId)
    {
        this.peer = peer;
        PlayerId = playerId;
    }

    public int PlayerId { get; }
    /// <summary>The room joined with "game.gameHandler.joinRoom"; 0 = none.</summary>
    public int RoomId { get; internal set; }
    /// <summary>start, handshaking (reply sent), working (acknowledged), closed.</summary>
    public ProtocolState State { get; internal set; } = ProtocolState.start;
    /// <summary>False: heartbeats are still read but not answered.</summary>
    public bool AnswerHeartbeats { get; set; } = true;
    /// <summary>Movement notifies relayed so far.</summary>
    public int MovesRelayed { get; internal set; }
    /// <summary>The server's authoritative movement of this player; null until the first movement notify.</summary>
    public PlayerMotion? Motion { get; internal set; }

    internal MessageProtocol? Codec { get; set; }

    /// <summary>Types of the packages received, in order.</summary>
    public IReadOnlyList<PackageType> ReceivedPackages
    {
        get { lock (received) return [.. received]; }
    }

    /// <summary>Sends a push once the handshake is acknowledged; false when it could not go out.</summary>
    public bool Push(string route, JsonObject msg) =>
        State == ProtocolState.working && EncodePush(route, msg) is { } package && SendRaw(package);

    /// <summary>The data package of a push, for composing messages by hand; null before the handshake.</summary>
    public byte[]? EncodePush(string route, JsonObject msg) =>
        Codec?.encode(MessageType.MSG_PUSH, route, 0, msg) is { } bytes ? PackageProtocol.encode(PackageType.PKG_DATA, bytes) : null;

    /// <summary>Sends bytes as one KCP message, as they are (several packages, broken ones).</summary>
    public bool SendRaw(byte[] message) => peer.Send(message) >= 0;

    /// <summary>Sends a kick package.</summary>
    public bool Kick(string reason = "kick") =>
        SendPackage(PackageType.PKG_KICK, Encoding.UTF8.GetBytes(new JsonObject { ["reason"] = reason }.ToJsonString()));

    internal bool SendPackage(PackageType type, byte[] body) => SendRaw(PackageProtocol.encode(type, body));

    internal void Received(PackageType type)
    {
        lock (received) received.Add(type);
    }
}
