namespace Brisa.Host.Bridge;

/// <summary>The framing of one event record: a length field, the int16 callback id, then the payload.</summary>
public static class EventRecord
{
    /// <summary>Longest length that fits the one-byte form; above it the byte 0xFF and an int32 follow.</summary>
    public const int ShortLengthMax = 254;

    /// <summary>Writes the length field for <paramref name="payloadLength"/> payload bytes and the callback id.</summary>
    public static void WriteHeader(SerializeWriter writer, int payloadLength, int callbackId)
    {
        int length = checked(2 + payloadLength);
        if (length <= ShortLengthMax) writer.Write((byte)length);
        else
        {
            writer.Write((byte)0xFF);
            writer.Write(length);
        }
        writer.Write((short)callbackId);
    }
}
