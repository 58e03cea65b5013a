using System.Buffers.Binary;
using System.IO.Compression;

namespace Brisa.Engine.Tests.Rendering;

/// <summary>Builds PNG files chunk by chunk, so a test can make any colour type, bit depth or damage it needs.</summary>
internal static class PngFile
{
    public static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Signature and chunks, each chunk already framed by <see cref="Chunk"/>.</summary>
    public static byte[] Of(params byte[][] chunks) => [.. Signature, .. chunks.SelectMany(c => c)];

    /// <summary>A whole file: header, optional palette and transparency, one IDAT of <paramref name="filteredRows"/>, IEND.</summary>
    public static byte[] Image(int width, int height, int depth, int colourType, byte[] filteredRows, byte[]? plte = null, byte[]? trns = null, int interlace = 0)
    {
        var chunks = new List<byte[]> { Chunk("IHDR", Header(width, height, depth, colourType, interlace)) };
        if (plte is not null) chunks.Add(Chunk("PLTE", plte));
        if (trns is not null) chunks.Add(Chunk("tRNS", trns));
        chunks.Add(Chunk("IDAT", Zlib(filteredRows)));
        chunks.Add(Chunk("IEND", []));
        return Of([.. chunks]);
    }

    public static byte[] Header(int width, int height, int depth, int colourType, int interlace = 0)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colourType;
        ihdr[12] = (byte)interlace;
        return ihdr;
    }

    /// <summary>Length, type, data and CRC.</summary>
    public static byte[] Chunk(string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, chunk.AsSpan(4));
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc32(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    public static byte[] Zlib(byte[] raw)
    {
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        return compressed.ToArray();
    }

    /// <summary>The CRC-32 of PNG chunks, bit by bit.</summary>
    public static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
