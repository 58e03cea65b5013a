using System.Buffers.Binary;
using System.Text;

namespace Brisa.Host.Bridge;

/// <summary>A growable little-endian byte buffer that event sources append their records to.</summary>
public sealed class SerializeWriter
{
    byte[] buffer;
    int dataSize;

    /// <summary>A writer with <paramref name="init_size"/> bytes of capacity.</summary>
    public SerializeWriter(int init_size)
    {
        if (init_size < 0) throw new ArgumentOutOfRangeException(nameof(init_size), init_size, "writer capacity must not be negative");
        buffer = new byte[init_size];
    }

    /// <summary>The internal array (not a copy); bytes past <see cref="DataSize"/> are stale.</summary>
    public byte[] Buffer => buffer;

    /// <summary>Bytes written since the last <see cref="Clear"/>.</summary>
    public int DataSize => dataSize;

    /// <summary>Forgets the content and keeps the capacity.</summary>
    public void Clear() => dataSize = 0;

    /// <summary>Makes room for <paramref name="count"/> more bytes and returns where they go.</summary>
    Span<byte> Reserve(int count)
    {
        int needed = checked(dataSize + count);
        if (buffer.Length < needed) Array.Resize(ref buffer, checked(2 * needed));
        var span = buffer.AsSpan(dataSize, count);
        dataSize = needed;
        return span;
    }

    public void Write(byte value) => Reserve(1)[0] = value;
    public void Write(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);
    public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
    public void Write(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);
    public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
    public void Write(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>Writes a length byte and the UTF-8 bytes of <paramref name="value"/>; texts over 255 bytes are refused.</summary>
    public void Write(string value)
    {
        int length = Encoding.UTF8.GetByteCount(value);
        // A longer text would desynchronise every reader after it: its length byte cannot hold the count.
        if (length > byte.MaxValue)
            throw new ArgumentException("text of " + length + " UTF-8 bytes does not fit a one-byte length: \"" + value[..Math.Min(value.Length, 32)] + "...\"", nameof(value));
        var span = Reserve(1 + length);
        span[0] = (byte)length;
        Encoding.UTF8.GetBytes(value, span[1..]);
    }

    /// <summary>Copies <paramref name="size"/> bytes of a primitive array's memory, starting at byte <paramref name="offset"/>.</summary>
    public void Write(Array array, int offset, int size)
    {
        int available = System.Buffer.ByteLength(array);
        if (offset < 0 || size < 0 || offset > available - size)
            throw new ArgumentOutOfRangeException(nameof(size), size, "bytes " + offset + ".." + (offset + size) + " are outside the array's " + available + " bytes");
        int at = dataSize;
        Reserve(size);
        System.Buffer.BlockCopy(array, offset, buffer, at, size);
    }

    /// <summary>Copies raw bytes.</summary>
    public void Write(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));
}
