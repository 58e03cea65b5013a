/*
 * Pins down the byte format that SerializeWriter produces and DeserializeReader consumes. The
 * writer tests compare hex images, buffer growth and the record header; the reader tests feed in
 * hand-made bytes and check values, positions and refusals at the end of the data. The last test
 * joins the two, reading values back in the order they were written, which is necessary because
 * the stream carries no type marks.
 */
using Brisa.Host.Bridge;

namespace Brisa.Host.Tests.Bridge;

public class SerializeStreamTests
{
    /// <summary>
    /// Takes only the first DataSize bytes, since the buffer behind them may have spare room.
    /// </summary>
    static string Hex(SerializeWriter w) => Convert.ToHexString(w.Buffer, 0, w.DataSize);

    /// <summary>
    /// The fifth byte in a buffer of 4 needs 5, so the capacity becomes 10; doubling the needed
    /// size also lets a buffer of 0 grow, to 2.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 4)]   // exactly full: no growth
    [InlineData(4, 5, 10)]  // one more byte: twice the needed size
    [InlineData(0, 1, 2)]
    public void Capacity_grows_to_twice_the_needed_size_only_when_full(int initial, int bytes, int expectedCapacity)
    {
        var w = new SerializeWriter(initial);
        for (int i = 0; i < bytes; i++) w.Write((byte)i);
        Assert.Equal(expectedCapacity, w.Buffer.Length);
        Assert.Equal(bytes, w.DataSize);
        Assert.Equal(Enumerable.Range(0, bytes).Select(i => (byte)i), w.Buffer.Take(bytes));
    }

    /// <summary>
    /// A string is one length byte followed by UTF-8, the length counting bytes: "é" gives 02 C3
    /// A9. The array case takes a byte offset and a byte count, so 2 and 4 skip the first short and
    /// write the other two.
    /// </summary>
    public static TheoryData<string, Action<SerializeWriter>, string> Images => new()
    {
        { "int16 -2", w => w.Write((short)-2), "FEFF" },
        { "float 1", w => w.Write(1.0f), "0000803F" },
        { "int32 -2", w => w.Write(-2), "FEFFFFFF" },
        { "uint32", w => w.Write(0xDEADBEEFu), "EFBEADDE" },
        { "double 1", w => w.Write(1.0), "000000000000F03F" },
        { "string", w => w.Write("hi"), "026869" },
        { "utf-8 string", w => w.Write("é"), "02C3A9" },
        { "empty string", w => w.Write(""), "00" },
        { "int16 array bytes 2..6", w => w.Write(new short[] { 1, -2, 3 }, 2, 4), "FEFF0300" },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void Values_have_their_little_endian_byte_images(string what, Action<SerializeWriter> write, string hex)
    {
        // Starting with a single byte makes the wider values grow the buffer during the write.
        var w = new SerializeWriter(1);
        write(w);
        Assert.True(hex == Hex(w), what + ": " + Hex(w));
    }

    [Fact]
    public void A_text_over_255_bytes_is_refused_and_writes_nothing()
    {
        var w = new SerializeWriter(8);
        w.Write((byte)7);
        // The length has to fit in one byte, so 256 is refused before anything is written and the
        // earlier 07 stays alone.
        var e = Assert.Throws<ArgumentException>(() => w.Write(new string('x', 256)));
        Assert.Contains("256", e.Message);
        Assert.Equal("07", Hex(w));
        w.Write(new string('x', 255));
        // One earlier byte, one length byte and 255 characters.
        Assert.Equal(1 + 256, w.DataSize);
    }

    /// <summary>
    /// The length covers the payload plus the two bytes of the int16 that follows. 252 + 2 = 254
    /// fits in one byte, FE; 253 + 2 = 255 is written as the marker FF and then a four-byte length,
    /// FF000000.
    /// </summary>
    [Theory]
    [InlineData(252, "FE")]
    [InlineData(253, "FFFF000000")]
    [InlineData(0, "02")]
    public void Record_length_field_switches_form_above_254(int payload, string lengthField)
    {
        var w = new SerializeWriter(4);
        EventRecord.WriteHeader(w, payload, -3);
        Assert.Equal(lengthField + "FDFF", Hex(w));
    }

    static DeserializeReader Reader(params byte[] bytes)
    {
        var r = new DeserializeReader();
        r.SetBaseData(bytes, 0, bytes.Length);
        return r;
    }

    [Fact]
    public void ReadString_past_the_end_raises_and_keeps_the_position()
    {
        // A length of 3 with no bytes behind it. The failed read must not use up the length byte,
        // which is why it can still be read as 3.
        var r = Reader(3);
        Assert.Throws<EndOfStreamException>(() => r.ReadString());
        Assert.Equal(3, r.ReadByte());
        Assert.True(r.ReachEnd());
        Assert.Throws<EndOfStreamException>(() => r.ReadString());
    }

    /// <summary>
    /// A value is tagged when its bits, apart from the sign and the lowest byte, match 0x7FF7A500;
    /// the lowest byte then gives the boolean, false only for 0.
    /// </summary>
    [Theory]
    [InlineData(0x7FF7A501u, true, true)]
    [InlineData(0x7FF7A5FFu, true, true)]
    [InlineData(0x7FF7A500u, true, false)]
    [InlineData(0xFFF7A500u, true, false)]  // the sign bit is outside the tag mask
    [InlineData(0xFFF7A501u, true, true)]
    [InlineData(0x3FC00000u, false, false)] // 1.5f
    [InlineData(0x7FC00000u, false, false)] // a plain NaN is a number
    [InlineData(0x7FF7A600u, false, false)]
    public void ReadNanTrick_tells_tagged_booleans_from_floats(uint bits, bool tagged, bool expected)
    {
        // The extra 9 shows that exactly four bytes were consumed.
        var r = Reader(BitConverter.GetBytes(bits).Concat(new byte[] { 9 }).ToArray());
        float value = r.ReadNanTrick(out bool b);
        Assert.Equal(expected, b);
        // A tagged value comes back as the plain NaN. Comparing bits is what tells one NaN from
        // another.
        if (tagged) Assert.Equal(0x7FC00000u, BitConverter.SingleToUInt32Bits(value));
        else Assert.Equal(bits, BitConverter.SingleToUInt32Bits(value));
        Assert.Equal(9, r.ReadByte());
    }

    [Fact]
    public void Peeks_read_ahead_without_moving_and_stop_at_the_end()
    {
        var r = Reader(1, 0xFE, 0xFF);
        Assert.Equal(1, r.ReadByte());
        // Offsets count from the current position, now 1: FE FF reads as -2, and an int16 at
        // offset 1 would need a byte beyond the end.
        Assert.Equal(-2, r.PeekInt16(0));
        Assert.Equal(0xFF, r.PeekByte(1));
        Assert.Throws<EndOfStreamException>(() => r.PeekInt16(1));
        Assert.Throws<EndOfStreamException>(() => r.PeekInt32(0));
        Assert.Equal(-2, r.ReadInt16());
        Assert.Throws<EndOfStreamException>(() => r.PeekInt16(0));
    }

    [Fact]
    public void Jump_skips_and_refuses_to_pass_the_end()
    {
        var r = Reader(1, 2, 3, 4);
        r.Jump(1);
        // Three bytes remain, so a jump of 4 is refused and the position stays at the byte 2.
        Assert.Throws<EndOfStreamException>(() => r.Jump(4));
        Assert.Equal(2, r.PeekByte(0));
        r.Jump(3);
        Assert.True(r.ReachEnd());
    }

    [Fact]
    public void Reader_honours_the_window_it_is_given()
    {
        var r = new DeserializeReader();
        // The window covers the two middle bytes, giving 0x2010; the limit is the window's end and
        // not the array's.
        r.SetBaseData([9, 0x10, 0x20, 9], 1, 2);
        Assert.Equal(0x2010, r.PeekInt16(0));
        Assert.Throws<EndOfStreamException>(() => r.PeekInt32(0));
        // Offset 3 plus length 2 would reach 5 in an array of 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBaseData(new byte[4], 3, 2));
    }

    [Fact]
    public void Everything_written_reads_back_in_order()
    {
        var w = new SerializeWriter(2);
        w.Write((byte)200); w.Write((short)-300); w.Write(-70000); w.Write(4000000000u); w.Write(-2.25f); w.Write("abc"); w.Write((byte)0); w.Write("xyz");
        var r = new DeserializeReader();
        r.SetBaseData(w.Buffer, 0, w.DataSize);
        Assert.Equal(200, r.ReadByte());
        Assert.Equal(-300, r.ReadInt16());
        Assert.Equal(-70000, r.ReadInt32());
        Assert.Equal(4000000000u, r.ReadUInt32());
        Assert.Equal(-2.25f, r.ReadSingle());
        Assert.Equal("abc", r.ReadString());
        // The single byte 0 written between the strings is read here as a boolean, and the next
        // string comes back as raw bytes without its length.
        Assert.False(r.ReadBoolean());
        Assert.Equal("xyz"u8.ToArray(), r.ReadStringAsBytes());
        Assert.True(r.ReachEnd());
    }
}
