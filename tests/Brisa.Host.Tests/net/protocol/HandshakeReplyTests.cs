/*
 * Checks how the client protocol reacts to the server's handshake reply and to a kick. Packages go
 * straight into Protocol.processMessage, not through the peer socket, so the tests can assert on
 * state and sent packages right after the call. The in-memory socket only records what the client
 * sends.
 */
using System.Text;
using Brisa.Engine.Logging;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

public class HandshakeReplyTests
{
    [Theory]
    [InlineData("""{"code":200,"sys":{}}""", true, false)]
    [InlineData("""{"code":200,"sys":{"heartbeat":0}}""", true, false)]
    [InlineData("""{"code":200,"sys":{"heartbeat":2},"user":{"a":1}}""", true, true)]
    [InlineData("""{"code":500,"sys":{}}""", false, false)]
    [InlineData("""{"sys":{}}""", false, false)]
    [InlineData("""{"code":200}""", false, false)]
    [InlineData("""{"code":"200","sys":{}}""", false, false)]
    [InlineData("""[1]""", false, false)]
    [InlineData("""not json""", false, false)]
    [InlineData("""{"code":200,"sys":{},"sys":{}}""", false, false)]              // a repeated member would throw when read
    [InlineData("{\"code\":200,\"sys\":{\"pubkey\":\"\u00FF\"}}", false, false)]   // re-encoded below as invalid UTF-8
    public void Reply_procedure_acknowledges_only_a_valid_reply(string reply, bool accepted, bool heartbeat)
    {
        using var log = new DeliveredLog();
        var (socket, _) = InMemorySocket.CreatePair();
        var client = new TestConnection(socket);
        string? user = null;
        client.Protocol.start(null, u => user = u.ToJsonString());
        // Latin-1 writes U+00FF as the single byte FF, which UTF-8 never contains; encoding it as
        // UTF-8 would give the valid pair C3 BF and the case would test nothing.
        var body = reply.Contains('\u00FF') ? Encoding.Latin1.GetBytes(reply) : Encoding.UTF8.GetBytes(reply);
        client.Protocol.processMessage(PackageProtocol.encode(PackageType.PKG_HANDSHAKE, body));

        // A refused reply leaves the state at handshaking; it does not close the connection.
        Assert.Equal(accepted ? ProtocolState.working : ProtocolState.handshaking, client.Protocol.State);
        Assert.Equal(accepted ? 2 : 1, socket.Sent.Count);           // handshake request, then the acknowledgement
        Assert.Equal(accepted, user != null);
        if (accepted)
        {
            // The callback runs even when the reply has no "user" member, and then gets an empty
            // object.
            Assert.Equal(reply.Contains("user") ? "{\"a\":1}" : "{}", user);
            // The service exists after every accepted reply, but runs only for a positive
            // interval: a missing or zero "heartbeat" leaves it stopped.
            Assert.Equal(heartbeat, client.Protocol.HeartBeatService!.IsRunning);
            client.Protocol.close();
            Assert.False(client.Protocol.HeartBeatService.IsRunning);
        }
        else
            Assert.True(log.Contains(LogLevel.Error, "Handshake error! Please check your handshake config."));
    }

    [Fact]
    public void Unusable_server_public_key_fails_the_handshake()
    {
        var (socket, _) = InMemorySocket.CreatePair();
        var client = new TestConnection(socket) { isUseCrypto = true, isUseFixedKey = false };
        client.Protocol.start(null, null);
        // "AQ==" is the single byte 1. As a public key it would make the shared secret 1 whatever
        // the private key, so the reply is refused despite code 200.
        client.Protocol.processMessage(PackageProtocol.encode(PackageType.PKG_HANDSHAKE, """{"code":200,"sys":{"pubkey":"AQ=="}}"""u8));
        Assert.Equal(ProtocolState.handshaking, client.Protocol.State);
    }

    [Fact]
    public void Kick_in_any_state_closes_and_publishes_closed()
    {
        var (socket, _) = InMemorySocket.CreatePair();
        var client = new TestConnection(socket);
        // No start call comes first, so the kick meets the protocol in its initial state.
        client.Protocol.processMessage(PackageProtocol.encode(PackageType.PKG_KICK));
        Assert.Equal(ProtocolState.closed, client.Protocol.State);
        Assert.Equal(NetWorkState.CLOSED, client.NextState());
        Assert.Equal(NetWorkState.CLOSED, socket.State);
    }
}
