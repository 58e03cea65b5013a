/*
 * Converts between PNG bytes and bottom-up RGBA pixels. Decode walks the chunks in DecodeChecked,
 * checking each CRC and gathering header, palette, transparency and compressed data; at IEND,
 * Pixels inflates the data, undoes the row filters pass by pass and places each pixel in the
 * flipped output. Encode goes the other way: it filters each row in five ways, keeps the best,
 * compresses the rows and writes three chunks. Both directions share Predict, which must give the
 * same result in each or images would not survive the round trip. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brisa.Engine.Rendering;

/// <summary>
/// PNG decoding and encoding on the CPU (no window needed). Pixels are RGBA, bottom row first. Decodes every
/// standard colour type and bit depth (16-bit samples keep their high byte), palettes with transparency and
/// interlaced images; encodes 8-bit RGBA with a filter chosen per row.
/// </summary>
internal static class PngCodec
{
    /// <summary>Larger images are refused before any pixel memory is taken.</summary>
    public const int MaxSide = 16384;
    /// <summary>
    /// Binds apart from MaxSide: 16384 x 4096 is exactly this many pixels and passes, while 16384 x
    /// 4097 does not. At four bytes a pixel the output stays within 268,435,456 bytes, so sizes and
    /// offsets fit an int.
    /// </summary>
    public const long MaxPixels = 1L << 26;

    // Deflate cannot expand data by more than about 1032 to 1, so a size the data cannot hold is refused early.
    private const long MaxInflateRatio = 1032;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Where each interlacing pass starts and how far it steps: (x, y, dx, dy). Unlaced images have one pass.</summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
    /// <summary>
    /// One pass that starts at the corner and steps by one, so Pixels can run the same loop for
    /// images with and without interlacing.
    /// </summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] SinglePass = [(0, 0, 1, 1)];

    /// <summary>
    /// The values are the colour type bytes of the IHDR chunk: ReadHeader casts from them and
    /// Encode writes one, so they cannot be renumbered.
    /// </summary>
    private enum ColourType : byte { Gray = 0, Rgb = 2, Palette = 3, GrayAlpha = 4, Rgba = 6 }

    private sealed record Header(int Width, int Height, int BitDepth, ColourType Colour, bool Interlaced)
    {
        /// <summary>
        /// Samples stored per pixel, not colours shown: a palette pixel is a single index.
        /// </summary>
        public int Channels => Colour switch
        {
            ColourType.Gray or ColourType.Palette => 1,
            ColourType.GrayAlpha => 2,
            ColourType.Rgb => 3,
            _ => 4,
        };

        /// <summary>
        /// Can be below 8, when several pixels share a byte: 1-bit gray gives 1, while 16-bit RGBA
        /// gives 64.
        /// </summary>
        public int BitsPerPixel => Channels * BitDepth;

        /// <summary>Filtered bytes of one pass: each row is a filter byte and its packed pixels.</summary>
        public long PassBytes(int width, int height) => width == 0 ? 0 : height * (1 + ((long)width * BitsPerPixel + 7) / 8);
    }

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        // Stays outside the try, so a null argument is reported as such and not as a broken image.
        ArgumentNullException.ThrowIfNull(png);
        try
        {
            return DecodeChecked(png);
        }
        catch (InvalidDataException e)
        {
            // Wraps the failures found below with the file's size, keeping the first exception as
            // the inner one.
            throw new InvalidDataException($"not a decodable PNG ({png.Length} bytes): {e.Message}", e);
        }
    }

    private static (int, int, byte[]) DecodeChecked(byte[] png)
    {
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new InvalidDataException("the PNG signature is missing");
        Header? header = null;
        byte[]? palette = null, transparency = null;
        // Image data may be split over several IDAT chunks at any byte; the pieces form one
        // compressed stream, so they are joined before inflating.
        var idat = new MemoryStream();
        int at = Signature.Length;
        while (true)
        {
            // A chunk takes at least 12 bytes: 4 for length, 4 for type and 4 for the CRC. Running
            // out here means IEND was never reached.
            if (png.Length - at < 12)
                throw new InvalidDataException($"truncated: the file ends at byte {png.Length} before the IEND chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            // The check above keeps the right side from going negative, and this one must come
            // before the casts of length to int below: a declared length of 4294967295 is refused
            // here.
            if (length > png.Length - at - 12)
                throw new InvalidDataException($"truncated: chunk {type} at byte {at} declares {length} bytes but only {png.Length - at - 12} follow");
            var data = png.AsSpan(at + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + (int)length));
            // The CRC covers the type and the data but not the length field, hence the start at +
            // 4 and the 4 extra bytes.
            uint actual = Assets.Crc32.Compute(png.AsSpan(at + 4, 4 + (int)length));
            if (stored != actual)
                throw new InvalidDataException($"chunk {type} at byte {at} has CRC {stored:X8}, its bytes give {actual:X8}");
            at += 12 + (int)length;

            // Makes IHDR come first, which is why header cannot be null once IEND is reached.
            if (header is null && type != "IHDR")
                throw new InvalidDataException($"the first chunk is {type}, not IHDR");
            switch (type)
            {
                case "IHDR":
                    if (header is not null) throw new InvalidDataException("a second IHDR chunk");
                    header = ReadHeader(data);
                    break;
                case "PLTE":
                    if (data.Length == 0 || data.Length % 3 != 0 || data.Length > 256 * 3)
                        throw new InvalidDataException($"the PLTE chunk holds {data.Length} bytes, not 1 to 256 RGB entries");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    transparency = data.ToArray();
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    // Pixels are built only now, when the image data, palette and transparency
                    // have been collected. Bytes after IEND are not read.
                    return (header!.Width, header.Height, Pixels(header, idat.ToArray(), palette, transparency));
                default:
                    // Bit 5 of the first letter marks a chunk a decoder may skip.
                    if ((type[0] & 0x20) == 0) throw new InvalidDataException($"unknown critical chunk {type}");
                    break;
            }
        }
    }

    private static Header ReadHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length != 13) throw new InvalidDataException($"the IHDR chunk holds {data.Length} bytes, not 13");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(data), height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        // The product is taken as a long, and both sides are bounded before it, so a huge declared
        // size cannot wrap round to a small one.
        if (width == 0 || height == 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            throw new InvalidDataException($"image size {width}x{height} is outside 1 to {MaxSide} per side and {MaxPixels} pixels");
        int depth = data[8];
        var colour = (ColourType)data[9];
        // Small depths exist only for single-sample pixels, which is what lets Sample assume that
        // a sample never straddles two bytes.
        int[] depths = colour switch
        {
            ColourType.Gray => [1, 2, 4, 8, 16],
            ColourType.Palette => [1, 2, 4, 8],
            ColourType.Rgb or ColourType.GrayAlpha or ColourType.Rgba => [8, 16],
            _ => throw new InvalidDataException($"unknown colour type {data[9]}"),
        };
        if (!depths.Contains(depth)) throw new InvalidDataException($"bit depth {depth} is not allowed for colour type {data[9]}");
        if (data[10] != 0) throw new InvalidDataException($"unknown compression method {data[10]}");
        if (data[11] != 0) throw new InvalidDataException($"unknown filter method {data[11]}");
        if (data[12] > 1) throw new InvalidDataException($"unknown interlace method {data[12]}");
        return new Header((int)width, (int)height, depth, colour, data[12] == 1);
    }

    private static byte[] Pixels(Header h, byte[] compressed, byte[]? palette, byte[]? transparency)
    {
        if (h.Colour == ColourType.Palette && palette is null) throw new InvalidDataException("a palette image without a PLTE chunk");
        var passes = h.Interlaced ? Adam7 : SinglePass;
        long expected = 0;
        // Adds up the filtered size of the passes. An 8-bit RGB image of 10 x 2 without
        // interlacing needs 2 * (1 + 30) = 62 bytes.
        foreach (var p in passes) expected += h.PassBytes(PassSize(h.Width, p.X, p.Dx), PassSize(h.Height, p.Y, p.Dy));
        // 100 compressed bytes can give at most 103,200, so a header that asks for more is refused
        // before the large buffers are allocated.
        if (compressed.Length * MaxInflateRatio < expected)
            throw new InvalidDataException($"{compressed.Length} bytes of image data cannot hold a {h.Width}x{h.Height} image");

        var filtered = Inflate(compressed, (int)expected);
        var rgba = new byte[h.Width * h.Height * 4];
        var palette32 = palette is null ? null : PaletteColours(palette, transparency);
        int offset = 0;
        foreach (var p in passes)
        {
            int pw = PassSize(h.Width, p.X, p.Dx), ph = PassSize(h.Height, p.Y, p.Dy);
            int length = (int)h.PassBytes(pw, ph);
            // Small interlaced images leave some passes without pixels: a 1 x 1 image fills only
            // the first. Skipping them also avoids dividing by a zero row count below.
            if (length == 0) continue;
            var pass = filtered.AsSpan(offset, length);
            offset += length;
            // The filters work on whole bytes, so pixels smaller than a byte use a distance of 1.
            // Each pass is unfiltered by itself, its first row having nothing above it.
            Unfilter(pass, ph, length / ph - 1, Math.Max(1, h.BitsPerPixel / 8));
            int rowBytes = length / ph;
            // 8-bit RGBA rows of a whole image are already the pixels' bytes.
            bool copyRows = !h.Interlaced && h.BitDepth == 8 && h.Colour == ColourType.Rgba;
            for (int y = 0; y < ph; y++)
            {
                var row = pass.Slice(y * rowBytes + 1, rowBytes - 1);
                int imageY = p.Y + y * p.Dy;
                // The file runs from the top and the output from the bottom: in an image 4 high,
                // file row 1 lands in output row 4 - 1 - 1 = 2.
                int rowStart = (h.Height - 1 - imageY) * h.Width;
                if (copyRows)
                {
                    row.CopyTo(rgba.AsSpan(rowStart * 4, h.Width * 4));
                    continue;
                }
                for (int x = 0; x < pw; x++)
                    WritePixel(h, row, x, palette32, transparency, rgba.AsSpan((rowStart + p.X + x * p.Dx) * 4, 4));
            }
        }
        return rgba;
    }

    /// <summary>
    /// Counts the positions start, start + step and so on below size, rounding up: size 10, start
    /// 4, step 8 gives (10 - 4 + 7) / 8 = 1, which is column 4.
    /// </summary>
    private static int PassSize(int size, int start, int step) => size <= start ? 0 : (size - start + step - 1) / step;

    private static byte[] Inflate(byte[] compressed, int expected)
    {
        var filtered = new byte[expected];
        int read;
        try
        {
            using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
            // One read may return less than asked, so this goes on until the buffer is full or the
            // data ends. Not throwing at the end lets the message below say how much was found.
            read = z.ReadAtLeast(filtered, expected, throwOnEndOfStream: false);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"the image data does not inflate ({e.Message})", e);
        }
        if (read < expected) throw new InvalidDataException($"truncated image data: it inflates to {read} of {expected} bytes");
        return filtered;
    }

    /// <summary>Undoes the per-row filters in place; <paramref name="bpp"/> is the byte distance to the pixel on the left.</summary>
    private static void Unfilter(Span<byte> pass, int rows, int rowLength, int bpp)
    {
        int stride = rowLength + 1;
        // Rows must go from top to bottom, because each is predicted from the restored bytes of
        // the row above, not from its filtered ones.
        for (int y = 0; y < rows; y++)
        {
            var row = pass.Slice(y * stride, stride);
            int filter = row[0];
            if (filter > 4) throw new InvalidDataException($"row {y} has unknown filter type {filter}");
            var line = row[1..];
            var above = y == 0 ? default : pass.Slice((y - 1) * stride + 1, rowLength);
            if (filter == 0) continue;
            if (filter == 2)
            {
                // Up, the most common filter of photos and renders: one add per byte.
                if (y > 0) for (int i = 0; i < line.Length; i++) line[i] += above[i];
                continue;
            }
            for (int i = 0; i < line.Length; i++)
            {
                byte a = i >= bpp ? line[i - bpp] : (byte)0;
                byte b = y > 0 ? above[i] : (byte)0;
                byte c = i >= bpp && y > 0 ? above[i - bpp] : (byte)0;
                // The sum wraps modulo 256, as the encoder's subtraction does: 250 + 10 gives 4.
                // Writing in place means the bytes on the left are already restored when they
                // serve as a.
                line[i] = (byte)(line[i] + Predict(filter, a, b, c));
            }
        }
    }

    /// <summary>The filter predictor from the left (a), upper (b) and upper-left (c) bytes.</summary>
    private static byte Predict(int filter, byte a, byte b, byte c) => filter switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (byte)((a + b) / 2),
        _ => Paeth(a, b, c),
    };

    private static byte Paeth(byte a, byte b, byte c)
    {
        // Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 10 the estimate is 20
        // and b wins. Ties go to a, then b, then c; another order would decode some bytes
        // differently.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] PaletteColours(byte[] palette, byte[]? transparency)
    {
        // Turns three-byte entries into four-byte RGBA, so WritePixel can copy a colour in one
        // step.
        var colours = new byte[palette.Length / 3 * 4];
        for (int i = 0; i < palette.Length / 3; i++)
        {
            colours[i * 4] = palette[i * 3];
            colours[i * 4 + 1] = palette[i * 3 + 1];
            colours[i * 4 + 2] = palette[i * 3 + 2];
            // The transparency list may be shorter than the palette; entries beyond its end are
            // opaque.
            colours[i * 4 + 3] = transparency is not null && i < transparency.Length ? transparency[i] : (byte)255;
        }
        return colours;
    }

    private static void WritePixel(Header h, ReadOnlySpan<byte> row, int x, byte[]? palette, byte[]? transparency, Span<byte> rgba)
    {
        switch (h.Colour)
        {
            case ColourType.Palette:
                int index = Sample(row, x, h.BitDepth);
                // A 4-bit index reaches 15 even when the palette has fewer entries, so the bound
                // is checked for each pixel.
                if (index * 4 >= palette!.Length)
                    throw new InvalidDataException($"palette index {index} is beyond the {palette.Length / 4} entries");
                palette.AsSpan(index * 4, 4).CopyTo(rgba);
                break;
            case ColourType.Gray:
                int gray = Sample(row, x, h.BitDepth);
                byte g = ToByte(gray, h.BitDepth);
                // Compared at full depth, before the reduction to a byte: 16-bit 0x1234 and 0x1235
                // both become 0x12, yet only an exact match turns transparent.
                bool clear = transparency is { Length: >= 2 } && gray == BinaryPrimitives.ReadUInt16BigEndian(transparency);
                rgba[0] = rgba[1] = rgba[2] = g;
                rgba[3] = clear ? (byte)0 : (byte)255;
                break;
            case ColourType.GrayAlpha:
                rgba[0] = rgba[1] = rgba[2] = ToByte(Sample(row, x * 2, h.BitDepth), h.BitDepth);
                rgba[3] = ToByte(Sample(row, x * 2 + 1, h.BitDepth), h.BitDepth);
                break;
            case ColourType.Rgb:
                int r = Sample(row, x * 3, h.BitDepth), gr = Sample(row, x * 3 + 1, h.BitDepth), b = Sample(row, x * 3 + 2, h.BitDepth);
                rgba[0] = ToByte(r, h.BitDepth);
                rgba[1] = ToByte(gr, h.BitDepth);
                rgba[2] = ToByte(b, h.BitDepth);
                // The three samples must all match the key, which holds two bytes per channel even
                // for 8-bit images.
                bool key = transparency is { Length: >= 6 }
                    && r == BinaryPrimitives.ReadUInt16BigEndian(transparency)
                    && gr == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2))
                    && b == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4));
                rgba[3] = key ? (byte)0 : (byte)255;
                break;
            default:
                for (int c = 0; c < 4; c++) rgba[c] = ToByte(Sample(row, x * 4 + c, h.BitDepth), h.BitDepth);
                break;
        }
    }

    /// <summary>The <paramref name="index"/>th sample of a row at its full bit depth.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int index, int depth) => depth switch
    {
        8 => row[index],
        16 => (row[index * 2] << 8) | row[index * 2 + 1],
        _ => (row[index * depth / 8] >> (8 - depth - index * depth % 8)) & ((1 << depth) - 1),
    };

    private static byte ToByte(int sample, int depth) => depth switch
    {
        16 => (byte)(sample >> 8),
        8 => (byte)sample,
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaBottomUp)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is outside 1 to {MaxSide} per side and {MaxPixels} pixels");
        if (rgbaBottomUp.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {rgbaBottomUp.Length}");
        int rowLength = width * 4;
        var compressed = new MemoryStream();
        // The block must end before the compressed bytes are used, since disposing the stream
        // writes out its remaining data and checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var best = new byte[rowLength + 1];
            var trial = new byte[rowLength + 1];
            for (int y = 0; y < height; y++)
            {
                // Rows are written from the top, so y = 0 takes the last row of the input, and the
                // row above in the image lies one row later in memory.
                var line = rgbaBottomUp.Slice((height - 1 - y) * rowLength, rowLength);
                var above = y == 0 ? default : rgbaBottomUp.Slice((height - y) * rowLength, rowLength);
                long bestScore = long.MaxValue;
                for (int filter = 0; filter <= 4; filter++)
                {
                    long score = Filter(line, above, filter, trial);
                    // Swapping the two buffers keeps the winner without copying and leaves the
                    // loser to be overwritten. Filter 0 always beats the starting score, so best
                    // belongs to this row; a tie keeps the lower filter.
                    if (score < bestScore) (bestScore, best, trial) = (score, trial, best);
                }
                z.Write(best);
            }
        }
        // The last three bytes stay 0: the standard compression and filter methods, and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = (byte)ColourType.Rgba;
        var png = new MemoryStream();
        png.Write(Signature);
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Filters one top-first row into <paramref name="output"/> (filter byte first) and scores it by the sum of the
    /// bytes read as signed values: the smallest tends to compress best.
    /// </summary>
    private static long Filter(ReadOnlySpan<byte> line, ReadOnlySpan<byte> above, int filter, byte[] output)
    {
        output[0] = (byte)filter;
        long score = 0;
        for (int i = 0; i < line.Length; i++)
        {
            byte a = i >= 4 ? line[i - 4] : (byte)0;
            byte b = above.IsEmpty ? (byte)0 : above[i];
            byte c = i >= 4 && !above.IsEmpty ? above[i - 4] : (byte)0;
            // Predicts from the unfiltered input, which is what the decoder will have restored by
            // then. The distance of 4 is one RGBA pixel.
            byte v = (byte)(line[i] - Predict(filter, a, b, c));
            output[i + 1] = v;
            // A byte of 255 counts as -1 and adds 1. The widening to int matters for -128, whose
            // absolute value does not fit an sbyte.
            score += Math.Abs((int)(sbyte)v);
        }
        return score;
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts the data alone, while the CRC below also takes in the four type bytes,
        // matching what DecodeChecked verifies.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Assets.Crc32.Compute(head.AsSpan(4), data));
        png.Write(crc);
    }
}
