/*
 * Pins the message layer inside data packages: flag byte, optional id, route and body, in both
 * directions. Most tests encode or decode with a codec built by Codec and compare with
 * hand-written hex. A codec keeps state between calls: encoding a request remembers its route
 * under the id, and decoding the response uses that entry up. Decoding bad input returns null and
 * logs a warning instead of throwing.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

public class MessageProtocolTests
{
    /// <summary>
    /// Every argument defaults to an empty object, meaning no route codes and JSON bodies. Note the
    /// order: the server's schemas come before the client's, and encode uses the client's.
    /// </summary>
    private static MessageProtocol Codec(bool useCrypto = false, string dict = "{}", string server = "{}", string client = "{}") =>
        new((JsonObject)JsonNode.Parse(dict)!, (JsonObject)JsonNode.Parse(server)!, (JsonObject)JsonNode.Parse(client)!, useCrypto);

    private static string Hex(byte[]? bytes) => Convert.ToHexString(bytes!);

    /// <summary>
    /// The flag byte is the message type times two, plus bit 0 for a dictionary route: 00 request,
    /// 02 notify, 04 response, 06 push. Id 0 makes the message a notify. A varint holds seven bits
    /// per byte, lowest first, so 300 = 2 * 128 + 44 becomes AC 02. In the schema case, 08 is tag 1
    /// shifted left by three with wire type 0.
    /// </summary>
    [Theory]
    // request, plain route "ab", id 1, body {}
    [InlineData("ab", 1u, "{}", "{}", "0001026162" + "7B7D")]
    // id 300 is the varint AC 02
    [InlineData("ab", 300u, "{}", "{}", "00AC02026162" + "7B7D")]
    // notify: flag 02, no id
    [InlineData("ab", 0u, "{}", "{}", "02026162" + "7B7D")]
    // dictionary route with code 0x0102: flag bit 0 set, 2-byte code
    [InlineData("ab", 5u, "{\"ab\":258}", "{}", "0105" + "0102" + "7B7D")]
    [InlineData("ab", 0u, "{\"ab\":258}", "{}", "03" + "0102" + "7B7D")]
    // a client schema makes the body binary: field x uInt32 tag 1 = 300
    [InlineData("ab", 0u, "{}", "{\"ab\":{\"x\":{\"option\":\"required\",\"type\":\"uInt32\",\"tag\":1}}}", "02026162" + "08AC02")]
    public void Encodes_flag_id_route_and_body(string route, uint id, string dict, string client, string expected)
    {
        var codec = Codec(dict: dict, client: client);
        var msg = client == "{}" ? new JsonObject() : new JsonObject { ["x"] = 300 };
        Assert.Equal(expected, Hex(codec.encode(route, id, msg)));
    }

    [Fact]
    public void Text_message_is_sent_as_given()
    {
        // Without an id the message is a notify. The string goes out as the body itself, not
        // wrapped as a JSON string: after 02 01 61 come the bytes of {"a":1}.
        Assert.Equal("0201617B2261223A317D", Hex(Codec().encode("a", "{\"a\":1}")));
    }

    public static TheoryData<string, string, string> JsonBodyTexts => new()
    {
        // text in the body, what travels (UTF-8 of the JSON text), what the peer reads back
        { "u\u00E9", "{\"t\":\"u\u00E9\"}", "u\u00E9" },
        { "\u4F60\u597D\uFF0C\u4E16\u754C", "{\"t\":\"\u4F60\u597D\uFF0C\u4E16\u754C\"}", "\u4F60\u597D\uFF0C\u4E16\u754C" },
        { "a\uD83D\uDE00b", "{\"t\":\"a\uD83D\uDE00b\"}", "a\uD83D\uDE00b" },                    // a pair outside the basic plane
        { "x\uD800y\uDC00", "{\"t\":\"x\uFFFDy\uFFFD\"}", "x\uFFFDy\uFFFD" },                     // lone halves cannot be UTF-8
        { "\uDE00\uD83D", "{\"t\":\"\uFFFD\uFFFD\"}", "\uFFFD\uFFFD" },                           // halves in the wrong order
        { "q\"b\\c/", "{\"t\":\"q\\\"b\\\\c/\"}", "q\"b\\c/" },
        { "\n\r\t\b\f\u0000\u001F\u007F", "{\"t\":\"\\n\\r\\t\\b\\f\\u0000\\u001F\u007F\"}", "\n\r\t\b\f\u0000\u001F\u007F" },
        { "<&>'\u2028\uFEFF\uE000\uFFFF", "{\"t\":\"<&>'\u2028\uFEFF\uE000\uFFFF\"}", "<&>'\u2028\uFEFF\uE000\uFFFF" },
    };

    [Theory]
    [MemberData(nameof(JsonBodyTexts))]
    public void Json_bodies_carry_text_as_utf8_escaping_only_what_json_requires(string text, string wire, string read)
    {
        var client = Codec();
        var server = Codec();
        var sent = client.encode("ab", new JsonObject { ["t"] = text })!;
        // The body starts at offset 4: flag, route length and the two bytes of "ab". The notify
        // has no id, which would move it.
        Assert.Equal(wire, Encoding.UTF8.GetString(sent.AsSpan(4)));
        Assert.Equal(read, (string)server.decodeClientMessage(sent)!.data["t"]!);

        // The same rule both ways: the server's push, and the text handed on to the scripts.
        var push = server.encode(MessageType.MSG_PUSH, "ab", 0, new JsonObject { ["t"] = text })!;
        // A push has no id either, so the same offset holds.
        Assert.Equal(wire, Encoding.UTF8.GetString(push.AsSpan(4)));
        Assert.Equal(wire, JsonBodyEncoder.ToText(client.decode(push)!.data));
    }

    [Fact]
    public void A_chinese_line_takes_its_utf8_size_and_the_handshake_writes_the_same_way()
    {
        const string line = "\u4ECA\u5929\u665A\u4E0A\u516B\u70B9\u5728\u57CE\u95E8\u53E3\u96C6\u5408";
        var body = Codec().encode("ab", new JsonObject { ["text"] = line })!.AsSpan(4);
        Assert.Equal("{\"text\":\"\"}".Length + Encoding.UTF8.GetByteCount(line), body.Length);

        var (socket, _) = InMemorySocket.CreatePair();
        new TestConnection(socket).Protocol.start(new JsonObject { ["n\u00E4me"] = "\u00E9\uD83D\uDE00" }, null);
        // The handshake request is a whole package, so its four-byte header is skipped to reach
        // the JSON.
        var request = Encoding.UTF8.GetString(socket.Sent.Single().AsSpan(PackageProtocol.HEADER_LENGTH));
        Assert.Contains("\"user\":{\"n\u00E4me\":\"\u00E9\uD83D\uDE00\"}", request, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(255, true)]
    [InlineData(256, false)]
    public void Route_of_256_utf8_bytes_fails_before_the_dictionary(int length, bool sent)
    {
        // "é" is two UTF-8 bytes: the limit counts bytes, not characters
        var route = length % 2 == 0 ? new string('é', length / 2) : new string('r', length);
        using var log = new DeliveredLog();
        // The route is in the dictionary and would travel as a two-byte code, yet 256 bytes are
        // still refused: the length check comes before the lookup.
        var codec = Codec(dict: $"{{\"{route}\":7}}");
        var bytes = codec.encode(route, 1, new JsonObject());
        Assert.Equal(sent, bytes != null);
        if (!sent)
            Assert.True(log.Contains(LogLevel.Error, "Route is too long!"));
    }

    [Fact]
    public void Response_finds_its_route_by_id_and_unknown_ids_leave_others_pending()
    {
        // A response carries only an id, so the codec must have encoded the request itself to know
        // the route.
        var codec = Codec();
        codec.encode("first", 1, new JsonObject());
        codec.encode("second", 300, new JsonObject());

        // Hex 63 is 99. A failed lookup must not disturb the entries for 1 and 300.
        Assert.Null(codec.decode(Convert.FromHexString("0463" + "7B7D")));          // id 99: never requested
        Assert.Null(codec.decode(Convert.FromHexString("0400" + "7B7D")));          // id 0
        // Flag 05 is a response with bit 0 set. No route follows in a response, so the bytes after
        // the flag are read as the id 300 and not as a route code.
        var second = codec.decode(Convert.FromHexString("05AC02" + "7B2278223A327D"));  // compression bit ignored
        Assert.NotNull(second);
        Assert.Equal((MessageType.MSG_RESPONSE, "second", 300u, "{\"x\":2}"), (second.type, second.route, second.id, second.data.ToJsonString()));
        // The first answer removed the entry, so a repeated response is dropped like an unknown
        // one.
        Assert.Null(codec.decode(Convert.FromHexString("05AC02" + "7B7D")));        // answered once only
        Assert.Equal("first", codec.decode(Convert.FromHexString("0401" + "7B7D"))!.route);
    }

    [Theory]
    [InlineData("06" + "026162" + "7B2278223A317D", "ab")]
    [InlineData("07" + "0102" + "7B2278223A317D", "ab")]
    public void Push_with_plain_or_compressed_route(string hex, string route)
    {
        var message = Codec(dict: "{\"ab\":258}").decode(Convert.FromHexString(hex));
        Assert.NotNull(message);
        Assert.Equal((MessageType.MSG_PUSH, route, 0u, "{\"x\":1}"), (message.type, message.route, message.id, message.data.ToJsonString()));
    }

    /// <summary>
    /// Route code 0999 is 9 * 256 + 153 = 2457. A fifth varint byte can add only four bits to a
    /// 32-bit id, so 7F there overflows, while a fifth byte with its top bit set asks for a sixth.
    /// In 0481 that bit is set on the last byte, so the number never ends.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "", "message is empty" },
        { "00" + "0161" + "7B7D", "not accepted" },                // a request is not for the client
        { "02" + "0161" + "7B7D", "not accepted" },                // nor a notify
        { "0C" + "7B7D", "not accepted" },                          // type 6 does not exist
        { "07" + "0999" + "7B7D", "route code 2457" },              // code missing from the dictionary
        { "07" + "01", "compressed route truncated" },
        { "06", "route length missing" },
        { "06" + "05616263", "5 bytes wanted" },                    // route length past the end
        { "06" + "02FFFE" + "7B7D", "not valid UTF-8" },
        { "06" + "0161" + "5B315D", "not a JSON object" },          // [1]
        { "06" + "0161" + "7B", "" },                               // truncated JSON
        { "06" + "0161", "" },                                      // no body at all
        { "06" + "0161" + "7B2261223A22FF227D", "" },               // invalid UTF-8 inside a JSON string
        { "06" + "0161" + "7B2278223A312C2278223A307D", "Duplicate property 'x'" },             // {"x":1,"x":0}: reading it would throw
        { "06" + "0161" + "7B2261223A7B2279223A312C2279223A327D7D", "Duplicate property 'y'" }, // inside a nested object
        { "04FFFFFFFFFF", "varint" },                               // id longer than 5 bytes
        { "04FFFFFFFF7F", "above 32 bits" },
        { "0481", "varint truncated" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_messages_are_dropped_with_a_warning(string hex, string reason)
    {
        using var log = new DeliveredLog();
        var codec = Codec(dict: "{\"ab\":258}");
        // Gives the codec an open request, so the last assertion can show that a dropped message
        // leaves the pending routes intact.
        codec.encode("pending", 1, new JsonObject());
        Assert.Null(codec.decode(Convert.FromHexString(hex)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Dropped message: ", StringComparison.Ordinal) && e.Message.Contains(reason));
        // the pending request is still answered afterwards
        Assert.Equal("pending", codec.decode(Convert.FromHexString("0401" + "7B7D"))?.route);
    }

    [Fact]
    public void Encrypted_bodies_are_deterministic_ascii_base64()
    {
        var codec = Codec(useCrypto: true);
        var a = codec.encode("r", "{\"hello\":\"wörld\"}")!;
        var b = codec.encode("r", "{\"hello\":\"wörld\"}")!;
        // Equal output shows that no cipher state carries over from one body to the next, so each
        // message can be decoded on its own.
        Assert.Equal(a, b);
        // Three header bytes come first: flag, route length and "r".
        var body = Encoding.ASCII.GetString(a, 3, a.Length - 3);
        Assert.All(a[3..], c => Assert.True(c < 0x80));
        Assert.Equal(RC4Crypto.RC4.Encrypt("{\"hello\":\"wörld\"}", SessionSettings.Current.DefaultKey), body);
    }

    [Fact]
    public void Outgoing_bodies_use_the_updated_key_and_incoming_ones_the_default_key()
    {
        var codec = Codec(useCrypto: true);
        // The new key affects encode only. If decode switched to it as well, the push below could
        // no longer be read.
        codec.UpdateKey("NEGOTIATED");
        var sent = codec.encode("r", "{}")!;
        Assert.Equal(RC4Crypto.RC4.Encrypt("{}", "NEGOTIATED"), Encoding.ASCII.GetString(sent, 3, sent.Length - 3));

        var push = Encoding.ASCII.GetBytes(RC4Crypto.RC4.Encrypt("{\"n\":1}", SessionSettings.Current.DefaultKey));
        // Builds the push by hand, because encode on this codec would already use the new key.
        var message = codec.decode([0x06, 0x01, (byte)'r', .. push]);
        Assert.Equal("{\"n\":1}", message?.data.ToJsonString());
    }

    [Fact]
    public void Encrypted_body_that_is_not_base64_is_dropped()
    {
        using var log = new DeliveredLog();
        // The space and the exclamation mark are outside the Base64 alphabet, so decoding fails
        // before any decryption.
        Assert.Null(Codec(useCrypto: true).decode([0x06, 0x01, (byte)'r', .. "not base64!"u8]));
        Assert.True(log.Contains(LogLevel.Warning, "is not Base64"));
    }

    [Fact]
    public void Server_side_reads_requests_and_writes_responses_the_client_reads()
    {
        const string dict = "{\"ab\":258}";
        var client = Codec(dict: dict);
        var server = Codec(dict: dict);
        // Encoding also registers id 7 in the client, which the response further down needs to get
        // its route back. The server reads with decodeClientMessage because decode refuses
        // requests and notifies.
        var request = server.decodeClientMessage(client.encode("ab", 7, new JsonObject { ["q"] = 1 })!);
        Assert.Equal((MessageType.MSG_REQUEST, "ab", 7u, "{\"q\":1}"), (request!.type, request.route, request.id, request.data.ToJsonString()));
        var notify = server.decodeClientMessage(client.encode("cd", new JsonObject())!);
        Assert.Equal((MessageType.MSG_NOTIFY, "cd"), (notify!.type, notify.route));

        var response = server.encode(MessageType.MSG_RESPONSE, "ab", 7, new JsonObject { ["a"] = 2 })!;
        // Flag 04, id 07, then the body: the route passed to encode is not written for a response.
        Assert.Equal("0407" + "7B2261223A327D", Hex(response));
        Assert.Equal("ab", client.decode(response)!.route);
        // With compressRoute off, the route goes out as text although the dictionary has a code
        // for it. Eight hex digits cover flag, length and route.
        Assert.Equal("06026162", Hex(server.encode(MessageType.MSG_PUSH, "ab", 0, new JsonObject(), compressRoute: false))[..8]);
    }
}
