/*
 * Tests PNG decoding through PixelImage.FromPng and encoding through Texture2D.EncodeToPng. Two
 * tables drive the decoder: DecodeCases pairs handmade files with their pixels, and CorruptCases
 * pairs broken files with a fragment of the expected error. Further tests damage an encoded file
 * byte by byte, send noise images through encoder and decoder, and compare the encoder with
 * raylib's decoder. Throughout, PNG rows run from the top while image and texture rows count from
 * the bottom, so most comparisons flip y.
 */
using System.Buffers.Binary;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace Brisa.Engine.Tests.Rendering;

public class PngCodecTests
{
    /// <summary>
    /// A gray pixel, opaque unless an alpha is given.
    /// </summary>
    private static Rgba G(byte v, byte a = 255) => new(v, v, v, a);

    /// <summary>
    /// Four RGB entries: red, green, blue and (9, 8, 7). Index 4 is therefore the first one out of
    /// range, which a corrupt case relies on.
    /// </summary>
    private static readonly byte[] Palette = [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 8, 7];

    /// <summary>Tiny images of every colour type and bit depth, their filtered rows written out by hand, and their pixels top row first.</summary>
    private static readonly Dictionary<string, (byte[] Png, Rgba[][] Pixels)> DecodeCases = new()
    {
        ["gray 1-bit"] = (PngFile.Image(3, 2, 1, 0, [0, 0b1010_0000, 0, 0b0100_0000]),
            [[G(255), G(0), G(255)], [G(0), G(255), G(0)]]),
        ["gray 2-bit"] = (PngFile.Image(4, 1, 2, 0, [0, 0b00_01_10_11]),
            [[G(0), G(85), G(170), G(255)]]),
        ["gray 4-bit"] = (PngFile.Image(3, 1, 4, 0, [0, 0x0F, 0x80]),
            [[G(0), G(255), G(136)]]),
        ["gray 8-bit with a transparent value"] = (PngFile.Image(2, 1, 8, 0, [0, 0x40, 0x80], trns: [0, 0x40]),
            [[G(0x40, 0), G(0x80)]]),
        ["gray 2-bit with a transparent value"] = (PngFile.Image(2, 1, 2, 0, [0, 0b10_01_0000], trns: [0, 2]),
            [[G(170, 0), G(85)]]),
        ["gray 16-bit keeps the high byte"] = (PngFile.Image(2, 1, 16, 0, [0, 0x12, 0x34, 0xFF, 0xFF]),
            [[G(0x12), G(255)]]),
        ["gray 16-bit transparency compares all 16 bits"] = (PngFile.Image(2, 1, 16, 0, [0, 0x12, 0x34, 0x12, 0x35], trns: [0x12, 0x34]),
            [[G(0x12, 0), G(0x12)]]),
        ["gray and alpha 8-bit"] = (PngFile.Image(2, 1, 8, 4, [0, 10, 20, 30, 255]),
            [[G(10, 20), G(30)]]),
        ["gray and alpha 16-bit"] = (PngFile.Image(1, 1, 16, 4, [0, 0xAB, 0x01, 0x7F, 0xFF]),
            [[G(0xAB, 0x7F)]]),
        ["RGB 8-bit with a transparent colour"] = (PngFile.Image(2, 1, 8, 2, [0, 1, 2, 3, 4, 5, 6], trns: [0, 4, 0, 5, 0, 6]),
            [[new(1, 2, 3), new(4, 5, 6, 0)]]),
        ["RGB 16-bit"] = (PngFile.Image(1, 1, 16, 2, [0, 0x11, 0, 0x22, 0, 0x33, 0xFF]),
            [[new(0x11, 0x22, 0x33)]]),
        ["RGBA 8-bit"] = (PngFile.Image(2, 1, 8, 6, [0, 1, 2, 3, 4, 5, 6, 7, 8]),
            [[new(1, 2, 3, 4), new(5, 6, 7, 8)]]),
        ["RGBA 16-bit"] = (PngFile.Image(1, 1, 16, 6, [0, 0x10, 1, 0x20, 2, 0x30, 3, 0x40, 4]),
            [[new(0x10, 0x20, 0x30, 0x40)]]),
        ["palette 8-bit, transparency shorter than the palette"] = (PngFile.Image(4, 1, 8, 3, [0, 0, 1, 2, 3], Palette, trns: [0, 128]),
            [[new(255, 0, 0, 0), new(0, 255, 0, 128), new(0, 0, 255), new(9, 8, 7)]]),
        ["palette 1-bit"] = (PngFile.Image(3, 1, 1, 3, [0, 0b0100_0000], Palette),
            [[new(255, 0, 0), new(0, 255, 0), new(255, 0, 0)]]),
        ["palette 2-bit"] = (PngFile.Image(4, 1, 2, 3, [0, 0b11_10_01_00], Palette),
            [[new(9, 8, 7), new(0, 0, 255), new(0, 255, 0), new(255, 0, 0)]]),
        ["palette 4-bit"] = (PngFile.Image(3, 1, 4, 3, [0, 0x21, 0x00], Palette),
            [[new(0, 0, 255), new(0, 255, 0), new(255, 0, 0)]]),
        // Sub, up, average: each byte adds the left, upper or mean neighbour (wrapping at 256).
        ["gray 8-bit sub, up and average filters"] = (PngFile.Image(3, 3, 8, 0, [1, 10, 5, 5, 2, 1, 1, 1, 3, 0, 2, 250]),
            [[G(10), G(15), G(20)], [G(11), G(16), G(21)], [G(5), G(12), G(10)]]),
        // Paeth takes the upper byte at x=0, the left one at x=1 (upper equals upper-left), the upper-left at x=2.
        ["gray 8-bit paeth filter"] = (PngFile.Image(3, 2, 8, 0, [0, 50, 50, 0, 4, 50, 1, 2]),
            [[G(50), G(50), G(0)], [G(100), G(101), G(52)]]),
        ["RGB 8-bit sub filter reaches one pixel (3 bytes) left"] = (PngFile.Image(2, 1, 8, 2, [1, 10, 20, 30, 1, 2, 3]),
            [[new(10, 20, 30), new(11, 22, 33)]]),
        ["gray 16-bit sub filter reaches one sample (2 bytes) left"] = (PngFile.Image(2, 1, 16, 0, [1, 0x12, 0x34, 0x01, 0x01]),
            [[G(0x12), G(0x13)]]),
        // Adam7 passes of a 3x3 image valued 10y + x + 1: 1 (0,0); 4 (2,0); 5 (0,2) (2,2); 6 (1,0) then (1,2); 7 row 1.
        ["gray 8-bit interlaced"] = (PngFile.Image(3, 3, 8, 0, [0, 1, 0, 3, 0, 21, 23, 0, 2, 0, 22, 0, 11, 12, 13], interlace: 1),
            [[G(1), G(2), G(3)], [G(11), G(12), G(13)], [G(21), G(22), G(23)]]),
    };

    /// <summary>
    /// Only the names go to xUnit, which keeps test names readable; each test looks its case up
    /// again. Low bit depths are stretched to the full range, so 2-bit samples 0 to 3 become 0, 85,
    /// 170 and 255. In the average-filter row the last byte is 250 plus the mean of 12 and 21,
    /// rounded down to 16, and 266 wraps to 10.
    /// </summary>
    public static TheoryData<string> DecodeCaseNames => [.. DecodeCases.Keys];

    [Theory]
    [MemberData(nameof(DecodeCaseNames))]
    public void Decodes_every_colour_type_and_bit_depth_to_bottom_up_rgba(string name)
    {
        var (png, expected) = DecodeCases[name];
        var image = PixelImage.FromPng(png);
        Assert.Equal((expected[0].Length, expected.Length), (image.Width, image.Height));
        // Expected row 0 is the top one, which the image holds at y = Height - 1.
        for (int row = 0; row < expected.Length; row++)
            for (int x = 0; x < expected[row].Length; x++)
                Assert.Equal(expected[row][x], image.GetPixel(x, image.Height - 1 - row));
    }

    /// <summary>
    /// Two rows of one RGBA pixel, each led by filter byte 0, make the ten bytes that the 1×2
    /// header below calls for.
    /// </summary>
    private static byte[] ValidIdat => PngFile.Zlib([0, 1, 2, 3, 4, 0, 5, 6, 7, 8]);
    private static byte[] ValidHeader => PngFile.Chunk("IHDR", PngFile.Header(1, 2, 8, 6));

    private static byte[] WithBadCrc()
    {
        var png = PngFile.Image(1, 1, 8, 6, [0, 1, 2, 3, 4]);
        // The CRC follows the signature, the chunk's 4-byte length and 4-byte type, and the 13
        // bytes of header data. Flipping one bit there leaves the header itself intact, so only
        // the checksum can give the file away.
        png[PngFile.Signature.Length + 8 + 13] ^= 1; // the IHDR's CRC
        return png;
    }

    /// <summary>
    /// Each file is built on demand by its function. Most cases break one thing and keep the rest
    /// valid, so that the intended check is the one that fires. For example, a 1×2 RGBA image needs
    /// 2 * (1 + 4) = 10 bytes, and supplying a single row gives "inflates to 5 of 10 bytes".
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> Png, string Error)> CorruptCases = new()
    {
        ["bad signature"] = (() => [.. PngFile.Image(1, 1, 8, 6, [0, 1, 2, 3, 4]).Select((b, i) => i == 1 ? (byte)'X' : b)], "signature"),
        ["bad CRC"] = (WithBadCrc, "CRC"),
        ["file cut inside the IDAT chunk"] = (() => PngFile.Of(ValidHeader, PngFile.Chunk("IDAT", ValidIdat))[..^6], "truncated"),
        ["IDAT whose zlib stream stops early"] = (() => PngFile.Of(ValidHeader, PngFile.Chunk("IDAT", ValidIdat[..^6]), PngFile.Chunk("IEND", [])), "image data"),
        ["IDAT that inflates to too few bytes"] = (() => PngFile.Image(1, 2, 8, 6, [0, 1, 2, 3, 4]), "inflates to 5 of 10 bytes"),
        ["IDAT that is not zlib"] = (() => PngFile.Of(ValidHeader, PngFile.Chunk("IDAT", [1, 2, 3, 4, 5, 6, 7, 8]), PngFile.Chunk("IEND", [])), "does not inflate"),
        ["missing IHDR"] = (() => PngFile.Of(PngFile.Chunk("IDAT", ValidIdat), PngFile.Chunk("IEND", [])), "not IHDR"),
        ["huge dimensions"] = (() => PngFile.Image(100_000, 100_000, 8, 6, [0]), "image size 100000x100000"),
        ["zero width"] = (() => PngFile.Image(0, 1, 8, 6, [0]), "image size 0x1"),
        ["dimensions the data cannot hold"] = (() => PngFile.Image(16000, 4000, 8, 6, [0, 1, 2, 3, 4]), "cannot hold a 16000x4000 image"),
        ["bad filter byte"] = (() => PngFile.Image(1, 2, 8, 6, [0, 1, 2, 3, 4, 5, 5, 6, 7, 8]), "row 1 has unknown filter type 5"),
        ["bit depth not allowed for the colour type"] = (() => PngFile.Image(1, 1, 4, 2, [0, 0]), "bit depth 4"),
        ["unknown colour type"] = (() => PngFile.Image(1, 1, 8, 5, [0, 0]), "colour type 5"),
        ["palette image without a palette"] = (() => PngFile.Image(1, 1, 8, 3, [0, 0]), "PLTE"),
        ["palette index beyond the palette"] = (() => PngFile.Image(1, 1, 8, 3, [0, 4], Palette), "palette index 4"),
        ["no IEND"] = (() => PngFile.Of(ValidHeader, PngFile.Chunk("IDAT", ValidIdat)), "IEND"),
        ["unknown critical chunk"] = (() => PngFile.Of(ValidHeader, PngFile.Chunk("ZZZZ", []), PngFile.Chunk("IDAT", ValidIdat), PngFile.Chunk("IEND", [])), "critical chunk ZZZZ"),
        ["chunk length past the end"] = (() => [.. PngFile.Signature, 0x7F, 0xFF, 0xFF, 0xFF, .. "IHDR"u8, .. new byte[13]], "declares 2147483647 bytes"),
    };

    public static TheoryData<string> CorruptCaseNames => [.. CorruptCases.Keys];

    [Theory]
    [MemberData(nameof(CorruptCaseNames))]
    public void Corrupt_files_are_refused_saying_what_is_wrong(string name)
    {
        var (build, error) = CorruptCases[name];
        // Built once, so the length expected in the message belongs to the very array that was
        // decoded.
        var png = build();
        var e = Assert.Throws<InvalidDataException>(() => PixelImage.FromPng(png));
        Assert.Contains($"({png.Length} bytes)", e.Message);
        Assert.Contains(error, e.Message);
        // LoadImage reports the same damage by returning false, where FromPng throws.
        Assert.False(new Texture2D(1, 1).LoadImage(png));
    }

    [Fact]
    public void Ancillary_chunks_are_skipped_and_idat_may_be_split()
    {
        // The cut after three bytes falls inside the zlib stream, so neither IDAT chunk can be
        // inflated alone. The decoder has to join them first.
        var idat = PngFile.Zlib([0, 1, 2, 3, 4, 0, 5, 6, 7, 8]);
        var png = PngFile.Of(ValidHeader, PngFile.Chunk("tEXt", "Comment\0hello"u8.ToArray()),
            PngFile.Chunk("IDAT", idat[..3]), PngFile.Chunk("IDAT", idat[3..]), PngFile.Chunk("IEND", []));
        var image = PixelImage.FromPng(png);
        // The second row in the file is the bottom one, hence y = 0.
        Assert.Equal(new Rgba(5, 6, 7, 8), image.GetPixel(0, 0));
        Assert.Equal(new Rgba(1, 2, 3, 4), image.GetPixel(0, 1));
    }

    /// <summary>Every prefix of a file, and every IDAT byte flipped (CRC fixed up), decodes or fails cleanly.</summary>
    [Fact]
    public void Damaged_files_fail_with_invalid_data_and_nothing_else()
    {
        var png = Noise(5, 4, seed: 3).EncodeToPng();
        for (int length = 0; length < png.Length; length++)
        {
            // The loop stops before the full length, so each prefix lacks at least one byte and
            // must be refused, even if only the end of the final chunk is gone.
            var e = Record.Exception(() => PixelImage.FromPng(png[..length]));
            Assert.True(e is InvalidDataException, $"cut at {length}: {e?.GetType().Name ?? "decoded"}");
        }
        // The search finds the chunk's type, and its data starts four bytes later. The big-endian
        // length sits just before the type, which is eight bytes before the data.
        int idat = IndexOf(png, "IDAT"u8) + 4;
        int idatLength = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat - 8));
        for (int i = 0; i < idatLength; i++)
        {
            // A fresh copy for each round keeps the damage to a single byte.
            var damaged = (byte[])png.Clone();
            damaged[idat + i] ^= 0xA5;
            // The checksum covers the type and the data and is stored right after them. Without a
            // matching one, each file would fail at the CRC check and the inflating and filtering
            // code would never see the damage.
            BinaryPrimitives.WriteUInt32BigEndian(damaged.AsSpan(idat + idatLength), PngFile.Crc32(damaged.AsSpan(idat - 4, 4 + idatLength)));
            var e = Record.Exception(() => PixelImage.FromPng(damaged));
            // Null is accepted here because a changed byte can still leave a decodable stream with
            // other pixels. Any other exception type fails the test.
            Assert.True(e is null or InvalidDataException, $"byte {i} of IDAT flipped: {e}");
        }
    }

    /// <summary>
    /// The sizes cover a single pixel, a small odd shape, and an image with more than 256 pixels.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void Encoded_images_decode_to_the_same_pixels(int width, int height)
    {
        // Seeding with the width gives each size its own pixels, the same on each run.
        var texture = Noise(width, height, seed: width);
        var image = PixelImage.FromPng(texture.EncodeToPng());
        Assert.Equal((width, height), (image.Width, image.Height));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = texture.GetPixel32(x, y);
                Assert.Equal(new Rgba(c.R, c.G, c.B, c.A), image.GetPixel(x, y));
            }
    }

    /// <summary>The encoder's files are plain PNG: raylib's own decoder reads the same pixels, top row first.</summary>
    [Fact]
    public unsafe void Encoded_images_decode_with_an_independent_decoder()
    {
        var texture = Noise(9, 5, seed: 11);
        // Raylib picks its decoder by the extension given here, since there is no file name to go
        // by.
        var image = RaylibApi.LoadImageFromMemory(".png", texture.EncodeToPng());
        try
        {
            Assert.Equal((9, 5), (image.Width, image.Height));
            // This is a separate unmanaged array, one entry per pixel and row by row, so it needs
            // its own release besides the image's.
            var colors = RaylibApi.LoadImageColors(image);
            try
            {
                for (int y = 0; y < 5; y++)
                    for (int x = 0; x < 9; x++)
                    {
                        // Raylib's row 0 is the top one, which the texture of height 5 holds at y
                        // = 4.
                        var c = texture.GetPixel32(x, 4 - y);
                        var d = colors[y * 9 + x];
                        Assert.Equal((c.R, c.G, c.B, c.A), (d.R, d.G, d.B, d.A));
                    }
            }
            finally
            {
                // The garbage collector does not know this memory, so it is released even when an
                // assertion above throws.
                RaylibApi.UnloadImageColors(colors);
            }
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }

    /// <summary>Noise with a smooth part, so the encoder's row filters differ from row to row.</summary>
    private static Texture2D Noise(int width, int height, int seed)
    {
        // A fixed seed makes a failure repeatable.
        var random = new Random(seed);
        var pixels = new Color32[width * height];
        // Each third pixel is random in all four channels; the others rise slowly with the index.
        // The casts wrap, so pixel 301 gets red 45 (301 - 256) and green 150.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = i % 3 == 0
                ? new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))
                : new Color32((byte)i, (byte)(i / 2), 200, 255);
        var texture = new Texture2D(width, height);
        texture.SetPixels32(pixels);
        return texture;
    }

    /// <summary>
    /// Gives the position of the first match, or -1 when there is none.
    /// </summary>
    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> part) => bytes.AsSpan().IndexOf(part);
}
