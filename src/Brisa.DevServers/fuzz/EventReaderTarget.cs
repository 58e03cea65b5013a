using Brisa.Host.Bridge;
using Brisa.Lua.Modules;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// The event-stream reader the scripts use: every record is opened and its payload read with a sequence of typed
/// reads that depends on the record (its callback id and position), as differing scripts would read differing
/// records. A bad record length refuses the stream with <see cref="InvalidDataException"/>; a read past the record
/// raises <see cref="EndOfStreamException"/> and leaves the next record readable. Seeds are streams our event sources write.
/// </summary>
public sealed class EventReaderTarget : IFuzzTarget
{
    public string Name => "events";
    public IReadOnlyList<byte[]> Seeds { get; } = Streams();
    public IReadOnlyList<byte[]> Tokens { get; } = [[0xFF], [0xFF, 0xFF, 0xFF, 0xFF, 0x7F], [0xFE], [0x02, 0x00, 0x00], [0xFF, 0x00, 0x00, 0x00, 0x80]];

    public long AllocationBound(int inputLength) => 8L * inputLength + 16 * 1024;

    public bool Run(byte[] input)
    {
        var reader = new EventReader(input);
        try
        {
            int record = 0;
            while (reader.NextRecord(out int payload) is { } callback)
            {
                if (reader.Remaining() != payload)
                    throw new InvalidOperationException($"record {record} has {reader.Remaining()} bytes left, its length says {payload}");
                ReadPayload(reader, callback + record);
                record++;
            }
            if (!reader.AtEnd() || reader.Position() != input.Length)
                throw new InvalidOperationException($"the reader ended at {reader.Position()} of {input.Length} bytes");
            return true;
        }
        catch (InvalidDataException) { return false; }
    }

    /// <summary>Reads until the record is used up; a read past its end is the script's mistake, and the next record still reads.</summary>
    private static void ReadPayload(EventReader reader, int plan)
    {
        try
        {
            for (int step = 0; reader.Remaining() > 0; step++)
                Read(reader, (plan + step) & 7);
        }
        catch (EndOfStreamException) { }
    }

    private static void Read(EventReader reader, int kind)
    {
        switch (kind)
        {
            case 0: reader.ReadByte(); break;
            case 1: reader.ReadBool(); break;
            case 2: reader.ReadInt16(); break;
            case 3: reader.ReadInt32(); break;
            case 4: reader.ReadUInt32(); break;
            case 5: reader.ReadFloat(); break;
            case 6: reader.ReadString(); break;
            default: reader.Skip(reader.Remaining() > 8 ? 8 : 1); break;
        }
    }

    public void Dispose() { }

    /// <summary>Streams as the host's sources write them: records of every value type, a long record, an empty one.</summary>
    private static List<byte[]> Streams()
    {
        byte[] Stream(params (int Callback, Action<SerializeWriter> Payload)[] records)
        {
            var writer = new SerializeWriter(64);
            foreach (var (callback, payload) in records)
            {
                var body = new SerializeWriter(16);
                payload(body);
                EventRecord.WriteHeader(writer, body.DataSize, callback);
                writer.Write(body.Buffer, 0, body.DataSize);
            }
            return writer.Buffer[..writer.DataSize];
        }
        return
        [
            Stream((0, w => { w.Write((short)3); w.Write((byte)1); w.Write((byte)2); w.Write((byte)3); }), (8, w => { })),
            Stream((16, w => w.Write(new byte[300].AsSpan()))),
            Stream((1, w => { w.Write((byte)1); w.Write((byte)9); }), (2, w => { w.Write((short)-7); w.Write((short)7); })),
            Stream((3, w => w.Write(123456)), (4, w => w.Write(7u)), (5, w => w.Write(1.5f)), (6, w => { w.Write((byte)3); w.Write("hé"u8); })),
        ];
    }
}
