using System.Buffers;
using System.Buffers.Text;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;
using Marlo.Protobuf;
using Decoder = Marlo.Protobuf.Decoder;
using Encoder = Marlo.Protobuf.Encoder;

namespace Marlo.MarloLib;

/// <summary>
/// The message codec: flag byte, varint id, plain or dictionary-compressed route, and a body that is
/// schema-driven binary, RC4 text or plain JSON text. Outgoing bodies use <c>key</c>; incoming ones
/// use the cipher object's own key.
/// </summary>
public sealed class MessageProtocol
{
    public const int MSG_Route_Mask = 1;
    public const int MSG_Type_Mask = 7;
    public const int MSG_Route_Limit = 255;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly Dictionary<string, ushort> dict = new();
    private readonly Dictionary<ushort, string> abbrs = new();
    private readonly Dictionary<uint, string> reqMap = new();
    private readonly Lock reqLock = new();
    private readonly Protobuf.Protobuf protobuf;
    private RC4Crypto? rc4crypto;
    private volatile string key = SessionSettings.Current.DefaultKey;
    private readonly bool useCrypto;

    /// <summary>
    /// A codec with a route dictionary, the schemas of incoming (<paramref name="decodeProtos"/>) and
    /// outgoing (<paramref name="encodeProtos"/>) messages, and the body cipher switch. On the client
    /// the incoming table is the server's and the outgoing one the client's.
    /// </summary>
    public MessageProtocol(JsonObject dict, JsonObject decodeProtos, JsonObject encodeProtos, bool useCrypto)
    {
        foreach (var (route, code) in dict)
        {
            if (Util.tryGetNumber(code, out double number) && number == Math.Floor(number) && number is >= 0 and <= ushort.MaxValue)
            {
                var shortCode = (ushort)number;
                this.dict[route] = shortCode;
                abbrs[shortCode] = route;
            }
            else
                Log.Warning($"Route dictionary entry \"{route}\" skipped: code {code?.ToJsonString() ?? "null"} is not an integer in 0..65535");
        }
        protobuf = new Protobuf.Protobuf(encodeProtos, decodeProtos);
        this.useCrypto = useCrypto;
    }

    public bool UseCrypto => useCrypto;

    /// <summary>Replaces the key of outgoing bodies.</summary>
    public void UpdateKey(string key) => this.key = key;

    /// <summary>Replaces the key of incoming bodies (the cipher object's own key).</summary>
    public void UpdateIncomingKey(string key) => Crypto.Key = key;

    private RC4Crypto Crypto => rc4crypto ??= new RC4Crypto();

    /// <summary>A request (id ≠ 0) or notify (id = 0); null when the route is too long or the body fails its schema.</summary>
    public byte[]? encode(string route, uint id, JsonObject msg) =>
        encode(id != 0 ? MessageType.MSG_REQUEST : MessageType.MSG_NOTIFY, route, id, msg, null);

    /// <summary>Same, with the message as JSON text.</summary>
    public byte[]? encode(string route, uint id, string msg) =>
        encode(id != 0 ? MessageType.MSG_REQUEST : MessageType.MSG_NOTIFY, route, id, null, msg);

    public byte[]? encode(string route, JsonObject msg) => encode(route, 0, msg);

    public byte[]? encode(string route, string msg) => encode(route, 0, msg);

    /// <summary>
    /// A message of any type. Requests and responses carry the id; responses carry no route, their
    /// body follows the schema of <paramref name="route"/>. A route in the dictionary is sent as its
    /// code unless <paramref name="compressRoute"/> is false. A request's id is remembered for its response.
    /// </summary>
    public byte[]? encode(MessageType type, string route, uint id, JsonObject msg, bool compressRoute = true) =>
        encode(type, route, id, msg, null, compressRoute);

    private byte[]? encode(MessageType type, string route, uint id, JsonObject? obj, string? text, bool compressRoute = true)
    {
        int n = Encoding.UTF8.GetByteCount(route);
        if (n > MSG_Route_Limit)
        {
            Log.Error("Route is too long!");
            return null;
        }
        var body = encodeBody(route, obj, text);
        if (body == null)
            return null;

        bool hasId = type is MessageType.MSG_REQUEST or MessageType.MSG_RESPONSE;
        bool hasRoute = type != MessageType.MSG_RESPONSE;
        ushort code = 0;
        bool compressed = hasRoute && compressRoute && dict.TryGetValue(route, out code);
        int idLength = hasId ? varintLength(id) : 0;
        int routeLength = compressed ? 2 : hasRoute ? 1 + n : 0;
        var message = new byte[1 + idLength + routeLength + body.Length];
        message[0] = (byte)(((int)type << 1) | (compressed ? MSG_Route_Mask : 0));
        int offset = 1;
        for (uint rest = id; offset < 1 + idLength; rest >>= 7)
            message[offset++] = (byte)(rest >= 0x80 ? rest | 0x80 : rest);
        if (compressed)
        {
            message[offset++] = (byte)(code >> 8);
            message[offset++] = (byte)code;
        }
        else if (hasRoute)
        {
            message[offset++] = (byte)n;
            offset += Encoding.UTF8.GetBytes(route, message.AsSpan(offset));
        }
        body.CopyTo(message, offset);

        if (type == MessageType.MSG_REQUEST)
            lock (reqLock) reqMap[id] = route;
        return message;
    }

    private static int varintLength(uint value)
    {
        int length = 1;
        for (; value >= 0x80; value >>= 7)
            length++;
        return length;
    }

    private byte[]? encodeBody(string route, JsonObject? obj, string? text)
    {
        if (protobuf.canEncode(route))
        {
            if (obj == null)
            {
                try { obj = parseObject(Encoding.UTF8.GetBytes(text!), $"text of route {route}"); }
                catch (Exception e) when (e is InvalidDataException or JsonException)
                {
                    Log.Warning($"Message for route {route} not sent: its text is not a JSON object");
                    return null;
                }
            }
            return protobuf.encode(route, obj);
        }
        var json = text != null ? Encoding.UTF8.GetBytes(text) : JsonBodyEncoder.ToUtf8(obj!);
        if (!useCrypto)
            return json;
        // The cipher object's text form, produced without the intermediate strings.
        var cipher = Crypto.Encrypt(json, key.Length == 0 ? Crypto.Key : key);
        var base64 = new byte[Base64.GetMaxEncodedToUtf8Length(cipher.Length)];
        Base64.EncodeToUtf8(cipher, base64, out _, out int written);
        return written == base64.Length ? base64 : base64[..written];
    }

    /// <summary>
    /// A response or push from the server, or null: an unknown or zero response id, another message
    /// type, or malformed bytes (logged as a warning naming what was wrong).
    /// </summary>
    public Message? decode(byte[] bytes) => decode(bytes, fromClient: false);

    /// <summary>A request or notify from a client (the server side of the codec), or null as for <see cref="decode(byte[])"/>.</summary>
    public Message? decodeClientMessage(byte[] bytes) => decode(bytes, fromClient: true);

    private Message? decode(byte[] bytes, bool fromClient)
    {
        try
        {
            if (bytes.Length == 0)
                throw new InvalidDataException("message is empty");
            int flag = bytes[0];
            var type = (MessageType)((flag >> 1) & MSG_Type_Mask);
            bool compressed = (flag & MSG_Route_Mask) != 0;
            int offset = 1;
            uint id = 0;
            string route;
            switch (type)
            {
                case MessageType.MSG_PUSH when !fromClient:
                case MessageType.MSG_NOTIFY when fromClient:
                    route = readRoute(bytes, ref offset, compressed);
                    break;
                case MessageType.MSG_REQUEST when fromClient:
                    id = Decoder.decodeUInt32(bytes, ref offset);
                    if (id == 0)
                        throw new InvalidDataException("request id is 0");
                    route = readRoute(bytes, ref offset, compressed);
                    break;
                case MessageType.MSG_RESPONSE when !fromClient:
                    id = Decoder.decodeUInt32(bytes, ref offset);
                    lock (reqLock)
                        if (!reqMap.Remove(id, out route!))
                            throw new InvalidDataException($"response id {id} answers no pending request");
                    break;
                default:
                    throw new InvalidDataException($"message type {(int)type} (flag 0x{flag:X2}) is not accepted here");
            }
            return new Message(type, route, id, decodeBody(route, bytes.AsSpan(offset)));
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            Log.Warning($"Dropped message: {e.Message}");
            return null;
        }
    }

    private string readRoute(byte[] bytes, ref int offset, bool compressed)
    {
        if (compressed)
        {
            if (bytes.Length - offset < 2)
                throw new InvalidDataException("compressed route truncated");
            ushort code = readShort(bytes, offset);
            offset += 2;
            return abbrs.TryGetValue(code, out var route)
                ? route
                : throw new InvalidDataException($"route code {code} is not in the dictionary");
        }
        if (offset >= bytes.Length)
            throw new InvalidDataException("route length missing");
        int n = bytes[offset++];
        var routeBytes = Decoder.take(bytes, ref offset, (uint)n);
        try { return StrictUtf8.GetString(routeBytes); }
        catch (DecoderFallbackException) { throw new InvalidDataException($"route of {n} bytes is not valid UTF-8"); }
    }

    private JsonObject decodeBody(string route, ReadOnlySpan<byte> body)
    {
        if (protobuf.canDecode(route))
            return protobuf.decode(route, body)!;
        if (useCrypto && body.Length > 0)
        {
            var cipher = new byte[Base64.GetMaxDecodedFromUtf8Length(body.Length)];
            if (Base64.DecodeFromUtf8(body, cipher, out _, out int written) != OperationStatus.Done)
                throw new InvalidDataException($"encrypted body of route {route} is not Base64");
            body = Crypto.Decrypt(cipher[..written], Crypto.Key);
        }
        return parseObject(body, $"body of route {route}");
    }

    // A repeated member would only throw once the object is read, on whichever thread reads it first.
    private static readonly JsonDocumentOptions ObjectOptions = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// The JSON object in UTF-8 bytes. Invalid UTF-8 and repeated members are refused and escaped lone
    /// surrogates become U+FFFD here, since the parser's objects would only notice them when read later;
    /// <paramref name="what"/> names the bytes in errors.
    /// </summary>
    public static JsonObject parseObject(ReadOnlySpan<byte> utf8, string what)
    {
        if (!Utf8.IsValid(utf8))
            throw new InvalidDataException($"{what} is not valid UTF-8");
        return JsonNode.Parse(LoneSurrogateEscapes.Replace(utf8), documentOptions: ObjectOptions) as JsonObject
            ?? throw new InvalidDataException($"{what} is not a JSON object");
    }

    /// <summary>16-bit big-endian.</summary>
    public static void writeShort(IBufferWriter<byte> writer, ushort value) => writer.Write([(byte)(value >> 8), (byte)value]);

    public static ushort readShort(byte[] bytes, int offset) => (ushort)((bytes[offset] << 8) | bytes[offset + 1]);

    /// <summary>32-bit big-endian.</summary>
    public static void writeInt(IBufferWriter<byte> writer, int value) =>
        writer.Write([(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value]);

    /// <summary>UTF-8 byte count of a text.</summary>
    public static int byteLength(string text) => Encoder.byteLength(text);
}
