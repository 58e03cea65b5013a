using System.Buffers.Binary;

namespace Brisa.Host.Net.Room.Kcp;

/// <summary>
/// The 24-byte segment header, little-endian on the wire:
/// conv u32, cmd u8, frg u8, wnd u16, ts u32, sn u32, una u32, len u32.
/// </summary>
public readonly record struct KcpHeader(
    uint Conv, KcpCommand Command, byte Fragment, ushort Window, uint Timestamp, uint Serial, uint Una, uint Length)
{
    /// <summary>Size of an encoded header in bytes.</summary>
    public const int Size = 24;

    /// <summary>Writes the header into the first <see cref="Size"/> bytes of <paramref name="destination"/>.</summary>
    public void Encode(Span<byte> destination)
    {
        if (destination.Length < Size)
            throw new ArgumentException($"a KCP header needs {Size} bytes, the buffer has {destination.Length}", nameof(destination));
        BinaryPrimitives.WriteUInt32LittleEndian(destination, Conv);
        destination[4] = (byte)Command;
        destination[5] = Fragment;
        BinaryPrimitives.WriteUInt16LittleEndian(destination[6..], Window);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[8..], Timestamp);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[12..], Serial);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[16..], Una);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[20..], Length);
    }

    /// <summary>Reads a header from the first <see cref="Size"/> bytes; false when fewer bytes are given.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> source, out KcpHeader header)
    {
        if (source.Length < Size)
        {
            header = default;
            return false;
        }
        header = new KcpHeader(
            BinaryPrimitives.ReadUInt32LittleEndian(source),
            (KcpCommand)source[4],
            source[5],
            BinaryPrimitives.ReadUInt16LittleEndian(source[6..]),
            BinaryPrimitives.ReadUInt32LittleEndian(source[8..]),
            BinaryPrimitives.ReadUInt32LittleEndian(source[12..]),
            BinaryPrimitives.ReadUInt32LittleEndian(source[16..]),
            BinaryPrimitives.ReadUInt32LittleEndian(source[20..]));
        return true;
    }

    /// <summary>Reads the conversation id, the first field of every datagram; false when it is too short.</summary>
    public static bool TryReadConv(ReadOnlySpan<byte> datagram, out uint conv)
    {
        conv = datagram.Length >= 4 ? BinaryPrimitives.ReadUInt32LittleEndian(datagram) : 0;
        return datagram.Length >= Size;
    }
}
