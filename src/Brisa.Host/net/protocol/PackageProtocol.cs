using Brisa.Engine.Logging;

namespace Marlo.MarloLib;

/// <summary>Package framing: a type byte, a 3-byte big-endian body length, the body.</summary>
public static class PackageProtocol
{
    public const int HEADER_LENGTH = 4;

    /// <summary>Largest body the 3-byte length can carry.</summary>
    public const int MaxBodyLength = 0xFFFFFF;

    /// <summary>A header-only package.</summary>
    public static byte[] encode(PackageType type) => encode(type, []);

    /// <summary>Header followed by <paramref name="body"/>.</summary>
    public static byte[] encode(PackageType type, ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBodyLength)
            throw new InvalidDataException($"package body of {body.Length} bytes exceeds {MaxBodyLength}");
        var buffer = new byte[HEADER_LENGTH + body.Length];
        buffer[0] = (byte)type;
        buffer[1] = (byte)(body.Length >> 16);
        buffer[2] = (byte)(body.Length >> 8);
        buffer[3] = (byte)body.Length;
        body.CopyTo(buffer.AsSpan(HEADER_LENGTH));
        return buffer;
    }

    /// <summary>The body length in header bytes 1-3.</summary>
    public static int readLength(ReadOnlySpan<byte> header) => (header[1] << 16) | (header[2] << 8) | header[3];

    /// <summary>One package from a buffer holding exactly one; the length field is not consulted.</summary>
    public static Package decode(byte[] buffer)
    {
        if (buffer.Length < HEADER_LENGTH)
            throw new InvalidDataException($"package of {buffer.Length} bytes is shorter than its {HEADER_LENGTH}-byte header");
        return new Package((PackageType)buffer[0], buffer.AsSpan(HEADER_LENGTH).ToArray());
    }

    /// <summary>
    /// Packages read one after another from the first <paramref name="size"/> bytes. A header with an
    /// unknown type, or a length past the bytes that remain, is skipped (the read goes on after it).
    /// </summary>
    public static List<Package> decode(byte[] buffer, int size)
    {
        if (size < 0 || size > buffer.Length)
            throw new ArgumentOutOfRangeException(nameof(size), size, $"buffer holds {buffer.Length} bytes");
        var packages = new List<Package>();
        int offset = 0;
        while (size - offset >= HEADER_LENGTH)
        {
            int type = buffer[offset];
            int length = readLength(buffer.AsSpan(offset));
            offset += HEADER_LENGTH;
            if (type < (int)PackageType.PKG_HANDSHAKE || type > (int)PackageType.PKG_KICK)
            {
                Log.Warning($"Skipped package header with unknown type {type}");
                continue;
            }
            if (length > size - offset)
            {
                Log.Warning($"Skipped package header of type {type}: length {length} exceeds the {size - offset} bytes left");
                continue;
            }
            packages.Add(new Package((PackageType)type, buffer.AsSpan(offset, length).ToArray()));
            offset += length;
        }
        if (offset < size)
            Log.Warning($"Ignored {size - offset} trailing bytes shorter than a package header");
        return packages;
    }
}
