/*
 * Measures encoding plus decoding of one fixed message through paired client and server codecs,
 * and through hand-written Protocol Buffers code as the baseline. Setup builds a codec pair for
 * each format and holds the same field values twice: as a parsed JSON object and as an Update.
 * Each benchmark passes the encoder's bytes straight to the matching decoder, so no transport is
 * involved. Body, Schema and the Update values must be changed together for the comparison to stay
 * fair.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Marlo.MarloLib;

namespace Brisa.Bench.Protocol;

/// <summary>
/// One message encoded by the client codec and decoded by the server side, per operation: a 200-byte
/// JSON body plain, RC4 + Base64, and by a schema; beside the same fields through Google.Protobuf's
/// wire reader and writer (what its generated code runs).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class MessageCodecBench
{
    private const string Route = "room.roomHandler.update";

    private const string Body =
        """{"uid":1234567,"name":"player-one","room":42,"x":-1520,"y":3075,"hp":87,"camp":2,"items":[3,14,15,92,65,35],"tags":["fast","quiet","lucky"],"note":"walking to the reactor room to fix the lights now"}""";

    /// <summary>
    /// The top-level key repeats Route, which ties these fields to the message being sent. The
    /// "__tags" entry is the reverse map from number to name and must agree with the "tag" values
    /// above it.
    /// </summary>
    private const string Schema = """
        {
          "room.roomHandler.update": {
            "uid":   { "option": "required", "type": "uInt32", "tag": 1 },
            "name":  { "option": "required", "type": "string", "tag": 2 },
            "room":  { "option": "required", "type": "uInt32", "tag": 3 },
            "x":     { "option": "optional", "type": "sInt32", "tag": 4 },
            "y":     { "option": "optional", "type": "sInt32", "tag": 5 },
            "hp":    { "option": "optional", "type": "uInt32", "tag": 6 },
            "camp":  { "option": "optional", "type": "uInt32", "tag": 7 },
            "items": { "option": "repeated", "type": "int32",  "tag": 8 },
            "tags":  { "option": "repeated", "type": "string", "tag": 9 },
            "note":  { "option": "optional", "type": "string", "tag": 10 },
            "__tags": { "1": "uid", "2": "name", "3": "room", "4": "x", "5": "y", "6": "hp", "7": "camp", "8": "items", "9": "tags", "10": "note" }
          }
        }
        """;

    private MessageProtocol plainClient = null!, plainServer = null!;
    private MessageProtocol cryptoClient = null!, cryptoServer = null!;
    private MessageProtocol binaryClient = null!, binaryServer = null!;
    private JsonObject message = null!;
    private Update update = null!;

    [GlobalSetup]
    public void Setup()
    {
        var none = new JsonObject();
        var schema = (JsonObject)JsonNode.Parse(Schema)!;
        plainClient = new MessageProtocol(none, none, none, false);
        plainServer = new MessageProtocol(none, none, none, false);
        cryptoClient = new MessageProtocol(none, none, none, true);
        cryptoServer = new MessageProtocol(none, none, none, true);
        // The schema is the third argument on the encoding side but the second on the decoding
        // side; the two positions stand for opposite directions, so the pair is not
        // interchangeable.
        binaryClient = new MessageProtocol(none, none, schema, false);
        binaryServer = new MessageProtocol(none, schema, none, false);
        message = (JsonObject)JsonNode.Parse(Body)!;
        // These values repeat Body field by field.
        update = new Update
        {
            Uid = 1234567, Name = "player-one", Room = 42, X = -1520, Y = 3075, Hp = 87, Camp = 2,
            Items = [3, 14, 15, 92, 65, 35], Tags = ["fast", "quiet", "lucky"],
            Note = "walking to the reactor room to fix the lights now",
        };
    }

    [Benchmark]
    public Message? Plain() => plainServer.decodeClientMessage(plainClient.encode(Route, Body)!);

    [Benchmark]
    public Message? Rc4Base64() => cryptoServer.decodeClientMessage(cryptoClient.encode(Route, Body)!);

    /// <summary>
    /// Takes the object parsed in Setup, whereas the two benchmarks above pass the JSON text;
    /// parsing Body is therefore not part of this time.
    /// </summary>
    [Benchmark]
    public Message? BinarySchema() => binaryServer.decodeClientMessage(binaryClient.encode(Route, message)!);

    /// <summary>
    /// Carries the fields alone: unlike the codec benchmarks, no route is written or read.
    /// </summary>
    [Benchmark(Baseline = true)]
    public Update GoogleProtobuf() => Update.Parse(update.ToByteArray());

    /// <summary>The schema's fields written and read with Google.Protobuf's coded streams.</summary>
    public sealed class Update
    {
        public uint Uid, Room, Hp, Camp;
        public int X, Y;
        public string Name = "", Note = "";
        public List<int> Items = [];
        public List<string> Tags = [];

        /// <summary>
        /// Writes the scalar and string fields even when they hold zero or empty text, so the
        /// output does not depend on defaults being skipped. Field numbers and value encodings here
        /// must match the cases in Parse.
        /// </summary>
        public byte[] ToByteArray()
        {
            using var buffer = new MemoryStream(256);
            var output = new CodedOutputStream(buffer);
            output.WriteTag(1, WireFormat.WireType.Varint); output.WriteUInt32(Uid);
            output.WriteTag(2, WireFormat.WireType.LengthDelimited); output.WriteString(Name);
            output.WriteTag(3, WireFormat.WireType.Varint); output.WriteUInt32(Room);
            // Signed values use zigzag, which keeps small negatives short: -1520 becomes 3039 and
            // takes two bytes, where a plain int32 varint would take ten.
            output.WriteTag(4, WireFormat.WireType.Varint); output.WriteSInt32(X);
            output.WriteTag(5, WireFormat.WireType.Varint); output.WriteSInt32(Y);
            output.WriteTag(6, WireFormat.WireType.Varint); output.WriteUInt32(Hp);
            output.WriteTag(7, WireFormat.WireType.Varint); output.WriteUInt32(Camp);
            output.WriteTag(8, WireFormat.WireType.LengthDelimited);
            // A packed list is preceded by its length in bytes, not its item count, so the sizes
            // are summed before anything is written. For 3, 14, 15, 92, 65, 35 zigzag gives 6, 28,
            // 30, 184, 130, 70, which take 1+1+1+2+2+1 = 8 bytes.
            int packed = 0;
            foreach (var item in Items) packed += CodedOutputStream.ComputeSInt32Size(item);
            output.WriteLength(packed);
            foreach (var item in Items) output.WriteSInt32(item);
            // Strings cannot be packed, so each one repeats tag 9 with its own length; an empty
            // list writes nothing.
            foreach (var tag in Tags) { output.WriteTag(9, WireFormat.WireType.LengthDelimited); output.WriteString(tag); }
            output.WriteTag(10, WireFormat.WireType.LengthDelimited); output.WriteString(Note);
            // The coded stream keeps its own buffer; without the flush, ToArray would miss bytes
            // not yet passed on.
            output.Flush();
            return buffer.ToArray();
        }

        public static Update Parse(byte[] bytes)
        {
            var input = new CodedInputStream(bytes);
            var result = new Update();
            uint tag;
            // ReadTag returns 0 at the end of the input, which ends the loop. Fields may come in
            // any order, and those absent keep the defaults of a new Update.
            while ((tag = input.ReadTag()) != 0)
            {
                // Only the field number picks the case; the wire type in the low three bits is
                // dropped. Field 8 as length-delimited has tag 8 * 8 + 2 = 66, which gives 8
                // again.
                switch (WireFormat.GetTagFieldNumber(tag))
                {
                    case 1: result.Uid = input.ReadUInt32(); break;
                    case 2: result.Name = input.ReadString(); break;
                    case 3: result.Room = input.ReadUInt32(); break;
                    case 4: result.X = input.ReadSInt32(); break;
                    case 5: result.Y = input.ReadSInt32(); break;
                    case 6: result.Hp = input.ReadUInt32(); break;
                    case 7: result.Camp = input.ReadUInt32(); break;
                    case 8:
                        int end = input.ReadLength();
                        // Position is read after the length prefix, so stop lies just past the
                        // last item; a length of 0 adds none.
                        long stop = input.Position + end;
                        while (input.Position < stop) result.Items.Add(input.ReadSInt32());
                        break;
                    case 9: result.Tags.Add(input.ReadString()); break;
                    case 10: result.Note = input.ReadString(); break;
                    // Steps over the value of an unknown field by its wire type, so the next read
                    // starts on a tag.
                    default: input.SkipLastField(); break;
                }
            }
            return result;
        }
    }
}
