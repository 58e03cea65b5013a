using System.Buffers.Binary;
using System.IO.Compression;
using Brisa.Engine.Rendering;

namespace Brisa.Engine.Tests.Rendering;

public class PixelImageTests
{
    private static readonly Rgba Red = new(255, 0, 0), Green = new(0, 255, 0), Blue = new(0, 0, 255), White = new(255, 255, 255);

    /// <summary>A 2x2 RGBA PNG written by hand; PNG rows run from the top.</summary>
    private static byte[] Png(Rgba[][] rowsTopFirst)
    {
        int h = rowsTopFirst.Length, w = rowsTopFirst[0].Length;
        var raw = new MemoryStream();
        foreach (var row in rowsTopFirst)
        {
            raw.WriteByte(0); // no filter
            foreach (var p in row) raw.Write([p.R, p.G, p.B, p.A]);
        }
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. head[4..], .. data]));
        png.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    [Theory]
    [InlineData(0, 0, "blue")]
    [InlineData(1, 0, "white")]
    [InlineData(0, 1, "red")]
    [InlineData(1, 1, "green")]
    public void Rows_count_from_the_bottom(int x, int y, string expected)
    {
        var image = PixelImage.FromPng(Png([[Red, Green], [Blue, White]]));
        var colours = new Dictionary<string, Rgba> { ["red"] = Red, ["green"] = Green, ["blue"] = Blue, ["white"] = White };

        Assert.Equal((2, 2), (image.Width, image.Height));
        Assert.Equal(colours[expected], image.GetPixel(x, y));
    }

    [Fact]
    public void Bad_input_fails_with_a_clear_error()
    {
        var e = Assert.Throws<InvalidDataException>(() => PixelImage.FromPng([1, 2, 3, 4, 5]));
        Assert.Contains("5 bytes", e.Message);

        var image = PixelImage.FromPng(Png([[Red, Green], [Blue, White]]));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(0, -1));
    }
}
