using System.Text.Json.Nodes;
using Brisa.Engine.Logging;

namespace Marlo.MarloLib;

/// <summary>Builds the client's handshake request, acknowledges the reply and calls back.</summary>
public sealed class HandShakeService
{
    public const string Version = "0.3.0";
    public const string Type = "orbal-websocket";

    private readonly Protocol protocol;
    private Action<JsonObject>? callback;

    public HandShakeService(Protocol protocol) => this.protocol = protocol;

    /// <summary>Sends the handshake request with the caller's user object.</summary>
    public void request(JsonObject? user, Action<JsonObject>? callback)
    {
        this.callback = callback;
        var sys = new JsonObject { ["version"] = Version, ["type"] = Type };
        if (protocol.IsUseCrypto())
            sys["key"] = protocol.HandshakeKey();
        var msg = new JsonObject { ["sys"] = sys, ["user"] = user?.DeepClone() ?? new JsonObject() };
        protocol.send(PackageType.PKG_HANDSHAKE, msg);
    }

    /// <summary>Sends the empty-bodied acknowledgement.</summary>
    public void ack() => protocol.send(PackageType.PKG_HANDSHAKE_ACK);

    /// <summary>Calls the handshake callback with the reply's user object; its failure is logged.</summary>
    public void invokeCallback(JsonObject data)
    {
        try { callback?.Invoke(data); }
        catch (Exception e) { Log.Exception(e); }
    }
}
