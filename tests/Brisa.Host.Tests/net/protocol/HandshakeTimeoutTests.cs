/*
 * Checks the deadline on the client handshake: what ends it, what stops it and where its length
 * comes from. A FakeTimeProvider drives the deadline, so the tests move time themselves, while
 * frames are handed directly to Protocol.receive. On expiry the connection closes and a reason
 * summarising the received traffic appears in client.Failures. The last test covers reading the
 * time-out from the session settings.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;
using Microsoft.Extensions.Time.Testing;

namespace Brisa.Host.Tests.Net.Protocol;

public class HandshakeTimeoutTests
{
    /// <summary>Time-out of these handshakes, on a clock the tests advance by hand.</summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(500);
    /// <summary>
    /// Real time, unlike Short: it only bounds how long a test blocks on a result that should
    /// already be on its way.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Builds one framed package as hex: type byte, three length bytes, body. Only the lowest
    /// length byte is filled, so a body must stay within 255 bytes. Package(4, "{}") gives
    /// 040000027B7D, 6 bytes. The type is an int so that undefined types such as 9 can be built.
    /// </summary>
    private static string Package(int type, string body) =>
        Convert.ToHexString([(byte)type, 0, 0, (byte)Encoding.UTF8.GetByteCount(body), .. Encoding.UTF8.GetBytes(body)]);

    /// <summary>
    /// In the unframed JSON row, the first four bytes 7B 22 63 6F read as a header announcing
    /// 0x22636F = 2253679 body bytes, so all 29 bytes stay an unfinished package. In the last row
    /// the package has 11 bytes and 12 hex digits keep 6 of them. The unknown-type row expects the
    /// summary ordered by type, not by arrival.
    /// </summary>
    public static TheoryData<string, string, string[]> Arrivals => new()
    {
        // what the peer sends after the handshake request (hex of binary frames, "|" between frames), what the log says
        { "nothing", "", ["received nothing"] },
        { "JSON without framing", Convert.ToHexString("""{"code":200,"token":"s3cr3t"}"""u8),
            ["binary frames: 1 (29 bytes, first bytes 7B22636F)", "bytes of an unfinished package: 29"] },
        { "a data package before the reply", Package(4, "{}"), ["binary frames: 1 (6 bytes", "packages: 1 of type 4 (PKG_DATA)"] },
        { "an unknown package type", Package(9, "") + "|" + Package(3, ""),
            ["binary frames: 2 (8 bytes", "packages: 1 of type 3 (PKG_HEARTBEAT), 1 of type 9 (unknown)"] },
        { "a reply with another code", Package(1, """{"code":500,"sys":{},"token":"s3cr3t"}"""),
            ["packages: 1 of type 1 (PKG_HANDSHAKE)", "handshake replies refused: 1 (last: its code is not 200)"] },
        { "a reply that is not JSON", Package(1, "s3cr3t"), ["handshake replies refused: 1 (last: not JSON)"] },
        { "a reply without sys", Package(1, """{"code":200}"""), ["(last: no \"sys\" object)"] },
        { "half a package", Package(4, "{\"a\":1}")[..12], ["binary frames: 1 (6 bytes", "bytes of an unfinished package: 6"] },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_handshake_without_a_valid_reply_in_time_fails_the_connection_saying_what_came(string _, string frames, string[] said)
    {
        var (socket, _) = InMemorySocket.CreatePair();
        var clock = new FakeTimeProvider();
        var client = new TestConnection(socket) { HandshakeTimeout = Short, Clock = clock };
        var sent = client.Handshake();
        foreach (var frame in frames.Split('|', StringSplitOptions.RemoveEmptyEntries))
            client.Protocol.receive(Convert.FromHexString(frame));
        // Stops one millisecond short, so the next advance lands exactly on the deadline and pins
        // it from both sides.
        clock.Advance(Short - TimeSpan.FromMilliseconds(1));
        // The typed discard is needed here: a bare "out _" would assign to the test's parameter of
        // that name. The short real wait gives a wrongly early failure time to show up.
        Assert.False(client.Failures.TryTake(out string? _, TimeSpan.FromMilliseconds(50)), "the deadline fired early");
        clock.Advance(TimeSpan.FromMilliseconds(1));

        Assert.True(client.Failures.TryTake(out var reason, Wait), "the handshake did not time out");
        Assert.StartsWith("no handshake reply within 0.5 s (expected a package of type 1, PKG_HANDSHAKE, with code 200); received ", reason);
        Assert.All(said, s => Assert.Contains(s, reason));
        // The reason may describe the traffic but must not quote bodies, since a reply can carry a
        // token. Several rows plant this text to prove it.
        Assert.DoesNotContain("s3cr3t", reason);
        Assert.Equal(ProtocolState.closed, client.Protocol.State);
        Assert.Equal(NetWorkState.CLOSED, socket.State);
        // The time-out is reported through Failures; the task returned by Handshake stays pending,
        // so nobody should rely on it alone.
        Assert.False(sent.IsCompleted);

        // A reply that comes late finds the connection closed.
        client.Protocol.processMessage(PackageProtocol.encode(PackageType.PKG_HANDSHAKE, """{"code":200,"sys":{}}"""u8));
        Assert.Equal(ProtocolState.closed, client.Protocol.State);
        // The one expected failure was taken out above, so an entry here would be a second report
        // for the same connection.
        Assert.Empty(client.Failures);
    }

    [Fact]
    public async Task A_reply_in_time_stops_the_deadline_even_when_the_handshake_is_started_again()
    {
        var (socket, _) = InMemorySocket.CreatePair();
        var clock = new FakeTimeProvider();
        var client = new TestConnection(socket) { HandshakeTimeout = Short, Clock = clock };
        socket.Start();
        client.Protocol.start(null, null);
        var user = client.Handshake();   // a second start replaces the first deadline
        client.Protocol.receive(PackageProtocol.encode(PackageType.PKG_HANDSHAKE, """{"code":200,"sys":{},"user":{"n":1}}"""u8));
        Assert.Equal(1, (int)(await user.WaitAsync(Wait))["n"]!);

        // Passes the deadlines of both starts, so a timer left over from the first one would fire
        // here.
        clock.Advance(Short * 3);
        Assert.False(client.Failures.TryTake(out string? _, TimeSpan.FromMilliseconds(200)), "a finished handshake still timed out");
        Assert.Equal(ProtocolState.working, client.Protocol.State);
        Assert.Equal(NetWorkState.OPEN, socket.State);
        // The first byte of a sent package is its type: one request per start, then a single
        // acknowledgement.
        Assert.Equal([PackageType.PKG_HANDSHAKE, PackageType.PKG_HANDSHAKE, PackageType.PKG_HANDSHAKE_ACK], socket.Sent.Select(p => (PackageType)p[0]));
    }

    [Theory]
    [InlineData("""{"handshakeTimeoutSeconds":2.5}""", 2.5)]
    [InlineData("{}", SessionSettings.DefaultHandshakeTimeoutSeconds)]
    public void The_handshake_time_out_is_a_session_setting_with_a_default(string extra, double seconds)
    {
        var json = JsonNode.Parse("""{"defaultKey":"123456789","fixedHandshakeKey":"1234","dhPrime":"/////////////////////////////////////////0M="}""")!.AsObject();
        // Lays the case's members over the settings every case shares. The clone is needed because
        // a JsonNode can have only one parent, and this one still belongs to the parsed extra
        // object.
        foreach (var (name, value) in JsonNode.Parse(extra)!.AsObject())
            json[name] = value?.DeepClone();
        Assert.Equal(TimeSpan.FromSeconds(seconds), SessionSettings.Parse(json.ToJsonString(), "test.json").HandshakeTimeout);
        Assert.Equal(TimeSpan.FromSeconds(10), SessionSettings.Current.HandshakeTimeout);
    }
}
