using System.Text.Json.Nodes;
using Brisa.DevServers.Fuzz;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

public class BinaryCodecTests
{
    /// <summary>src/Brisa.DevServers/fuzz/schemas.json, the table the fuzzer's binary captures follow too.</summary>
    private static readonly JsonObject Table = Schemas.Read();

    private static readonly Marlo.Protobuf.Protobuf Codec = new(Table, Table);

    [Theory]
    [InlineData("r", """{"a":300}""", "08AC02")]
    [InlineData("r", """{"a":1,"b":-1}""", "0801" + "1001")]                       // int32 is zigzag too
    [InlineData("r", """{"a":1,"c":-2}""", "0801" + "1803")]
    [InlineData("r", """{"a":1,"s":"hé"}""", "0801" + "2203" + "68C3A9")]
    [InlineData("r", """{"a":1,"f":1.5}""", "0801" + "2D" + "0000C03F")]
    [InlineData("r", """{"a":1,"d":-2}""", "0801" + "31" + "00000000000000C0")]
    [InlineData("r", """{"a":1,"ri":[1,-1]}""", "0801" + "38" + "02" + "0201")]     // one key, the COUNT, the values
    [InlineData("push", """{"v":[1,-1]}""", "10020201")]
    [InlineData("r", """{"a":1,"rs":["x","yz"]}""", "0801" + "420178" + "4202797A")]
    [InlineData("r", """{"a":1,"p":{"x":3,"y":-3}}""", "0801" + "4A04" + "08061005")] // nested from "__messages"
    [InlineData("r", """{"a":1,"rp":[{"x":1},{"x":2}]}""", "0801" + "52020802" + "52020804")]
    [InlineData("r", """{"a":1,"u":{"name":"z"}}""", "0801" + "5A03" + "0A017A")]   // nested from "message User"
    [InlineData("r", """{"u":{"name":"z"},"a":7}""", "5A030A017A" + "0807")]        // the message's member order
    [InlineData("r", """{"a":1,"ri":[]}""", "0801")]                               // empty repeated writes nothing
    [InlineData("r", """{"a":"300"}""", "08AC02")]                                  // values are parsed from their text
    public void Encodes_hand_computed_bytes_and_decodes_them_back(string route, string json, string hex)
    {
        var msg = (JsonObject)JsonNode.Parse(json)!;
        Assert.Equal(hex, Convert.ToHexString(Codec.encode(route, msg)!));
        var decoded = Codec.decode(route, Convert.FromHexString(hex))!;
        var expected = json.Contains("\"300\"") ? """{"a":300}""" : json.Replace(",\"ri\":[]", "");
        Assert.Equal(JsonNode.Parse(expected)!.ToJsonString(), decoded.ToJsonString());
    }

    [Theory]
    [InlineData("""{"b":1}""")]                        // required "a" missing
    [InlineData("""{"a":1,"rp":[{"y":1}]}""")]         // an element of a repeated message misses "x"
    [InlineData("""{"a":-1}""")]                       // not an unsigned 32-bit value
    [InlineData("""{"a":1.5}""")]
    [InlineData("""{"a":1,"b":2147483648}""")]
    [InlineData("""{"a":1,"p":5}""")]                  // a message field that is not an object
    [InlineData("""{"a":1,"ri":7}""")]                 // a repeated field that is not an array
    public void Message_that_fails_its_schema_is_not_encoded(string json)
    {
        Assert.Null(Codec.encode("r", (JsonObject)JsonNode.Parse(json)!));
    }

    [Fact]
    public void Optional_nested_message_missing_a_required_field_is_still_sent()
    {
        Assert.Equal("0801" + "4A021002", Convert.ToHexString(Codec.encode("r", (JsonObject)JsonNode.Parse("""{"a":1,"p":{"y":1}}""")!)!));
    }

    [Fact]
    public void Route_without_schema_yields_nothing()
    {
        Assert.Null(Codec.encode("none", new JsonObject()));
        Assert.Null(Codec.decode("none", [0x08, 0x01]));
    }

    [Theory]
    [InlineData("08", "varint truncated")]
    [InlineData("08FFFFFFFFFF01", "above 32 bits")]
    [InlineData("08FFFFFFFF0F" + "F801", "not declared")]         // a valid 5-byte varint, then tag 31
    [InlineData("0D01020304", "wire type 5")]                      // tag 1 declared uInt32 but sent as fixed32
    [InlineData("2205AA", "5 bytes wanted")]                        // string past the end
    [InlineData("2202FFFE", "not valid UTF-8")]
    [InlineData("4A0508", "5 bytes wanted")]                        // nested message past the end
    [InlineData("4A020801" + "0801", "")]                           // nested "x" ok, then top-level "a" ok: no error
    [InlineData("3805", "announces 5 values")]
    [InlineData("2D0000C07F", "not a JSON number")]                 // NaN
    [InlineData("290000000000000000", "wire type 1")]
    public void Bytes_that_do_not_follow_the_schema_are_refused(string hex, string reason)
    {
        if (reason.Length == 0)
        {
            Assert.Equal("""{"p":{"x":-1},"a":1}""", Codec.decode("r", Convert.FromHexString(hex))!.ToJsonString());
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => Codec.decode("r", Convert.FromHexString(hex)));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>The route "r" with a "t" of nested "Tree"s that make <paramref name="depth"/> levels of messages, "r" included.</summary>
    private static byte[] NestedTrees(int depth)
    {
        var tree = new List<byte> { 0x08, 0x02 };                   // the innermost tree: leaf 1
        for (int level = depth; level > 2; level--)
            tree.InsertRange(0, [0x12, .. Varint(tree.Count)]);       // a tree whose one kid is the tree so far
        return [0x08, 0x01, 0x62, .. Varint(tree.Count), .. tree];
    }

    private static byte[] Varint(int n)
    {
        var bytes = new List<byte>();
        for (; n >= 0x80; n >>= 7) bytes.Add((byte)(n | 0x80));
        bytes.Add((byte)n);
        return [.. bytes];
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(Marlo.Protobuf.MsgDecoder.MaxDepth, true)]
    [InlineData(Marlo.Protobuf.MsgDecoder.MaxDepth + 1, false)]
    [InlineData(200_000, false)]                                    // deep enough to overflow the stack of a reader without a limit
    public void A_type_that_contains_itself_nests_only_to_the_depth_limit(int depth, bool accepted)
    {
        var bytes = NestedTrees(depth);
        if (!accepted)
        {
            Assert.Contains("nest deeper than", Assert.Throws<InvalidDataException>(() => Codec.decode("r", bytes)).Message);
            return;
        }
        var node = Codec.decode("r", bytes)!["t"];
        int levels = 2;
        for (; node!["kids"] is JsonArray kids; node = kids[0]) levels++;
        Assert.Equal((depth, 1), (levels, (int)node["leaf"]!));
    }

    [Fact]
    public void Message_codec_uses_client_schemas_out_and_server_schemas_in()
    {
        var server = new JsonObject { ["push"] = Table["push"]!.DeepClone() };
        var client = new JsonObject { ["req"] = Table["push"]!.DeepClone() };
        var codec = new MessageProtocol(new JsonObject(), server, client, useCrypto: true);

        // outgoing: binary even though encryption is on
        Assert.Equal("00" + "01" + "03726571" + "10020201", Convert.ToHexString(codec.encode("req", 1, """{"v":[1,-1]}""")!));
        // incoming: binary by the server table
        Assert.Equal("""{"v":[1,-1]}""", codec.decode(Convert.FromHexString("06" + "0470757368" + "10020201"))!.data.ToJsonString());
        // a binary body that breaks its schema drops the message
        Assert.Null(codec.decode(Convert.FromHexString("06" + "0470757368" + "1005")));
        // JSON text that is not an object cannot be encoded for a schema route
        Assert.Null(codec.encode("req", 2, "[1]"));
    }
}
