/*
 * Checks how RoomHandshakeReply.Read turns the body of a handshake reply into a codec and a
 * heartbeat interval, and that it returns null for a body it cannot accept. The tests work on
 * bytes alone, with neither a server nor an engine, so they need no shared collection.
 */
using System.Text;
using Brisa.Host.Net.Room;

namespace Brisa.Host.Tests.Net.Room;

public class RoomHandshakeReplyTests
{
    [Fact]
    public void A_reply_gives_the_codec_of_its_dictionary_and_schemas_and_the_heartbeat()
    {
        // dict gives the route a short code, and the server schema describes the field x by name
        // and by tag. Both must reach the codec for the binary push below to decode.
        var reply = RoomHandshakeReply.Read(Encoding.UTF8.GetBytes("""
            {"code":200,"sys":{"heartbeat":5,"dict":{"onMove":2},
             "protos":{"server":{"onMove":{"x":{"option":"required","type":"uInt32","tag":1},"__tags":{"1":"x"}}},"client":{}}}}
            """));
        Assert.NotNull(reply);
        Assert.Equal(5, reply.HeartbeatSeconds);
        // A push of "onMove" by its code 2, its body binary by the server's schema: x = 7.
        Assert.Equal("""{"x":7}""", reply.Codec.decode(Convert.FromHexString("07" + "0002" + "0807"))!.data.ToJsonString());
        // A missing heartbeat does not refuse the reply; the interval is just null.
        Assert.Null(RoomHandshakeReply.Read("""{"code":200,"sys":{}}"""u8.ToArray())!.HeartbeatSeconds);
    }

    /// <summary>
    /// Each body breaks one condition. The UTF-8 case is well-formed JSON except for the byte 0xFF
    /// in a dictionary key, which no valid UTF-8 text contains.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "not JSON", "{\"code\":200,"u8.ToArray() },
        { "not an object", "[200]"u8.ToArray() },
        { "another code", """{"code":500,"sys":{}}"""u8.ToArray() },
        { "no sys", """{"code":200}"""u8.ToArray() },
        // Repeated members made the reply throw ArgumentException when read, which ended the receive loop.
        { "a repeated member", """{"code":200,"sys":{},"sys":{}}"""u8.ToArray() },
        { "a repeated schema member", """{"code":200,"sys":{"protos":{"server":{"r":{"a":{},"a":{}}}}}}"""u8.ToArray() },
        { "invalid UTF-8", [.. """{"code":200,"sys":{"dict":{"""u8, 0x22, 0xFF, 0x22, .. """:1}}}"""u8] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_reply_that_is_no_code_200_object_with_sys_is_refused(string what, byte[] body)
    {
        // The case name is the failure message, as the raw bytes would not tell which body was
        // accepted.
        Assert.True(RoomHandshakeReply.Read(body) is null, what);
    }
}
