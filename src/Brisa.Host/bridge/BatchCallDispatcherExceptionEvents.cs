using Brisa.Host.Launch;

namespace Brisa.Host.Bridge;

/// <summary>Failed batched instructions, as (int32 opcode, int16 batch id) records waiting for the scripts.</summary>
public static class BatchCallDispatcherExceptionEvents
{
    const int RecordSize = 6;
    static int batchcallExceptionCount { get => HostState.Current.BatchExceptionCount; set => HostState.Current.BatchExceptionCount = value; }
    static SerializeWriter batchcallExceptionWriter => HostState.Current.BatchExceptions;

    /// <summary>Records not yet flushed.</summary>
    public static int PendingCount => batchcallExceptionCount;

    internal static void addException(int insCode, int batchid)
    {
        batchcallExceptionWriter.Write(insCode);
        batchcallExceptionWriter.Write((short)batchid);
        batchcallExceptionCount++;
    }

    /// <summary>Writes the pending records as an event record and forgets them; nothing pending writes nothing.</summary>
    public static void FlushData(int callbackId, SerializeWriter serializer)
    {
        // The count travels as int16, so a longer backlog goes out as several records.
        for (int start = 0; start < batchcallExceptionCount; start += short.MaxValue)
        {
            int n = Math.Min(short.MaxValue, batchcallExceptionCount - start);
            EventRecord.WriteHeader(serializer, 2 + RecordSize * n, callbackId);
            serializer.Write((short)n);
            serializer.Write(batchcallExceptionWriter.Buffer.AsSpan(RecordSize * start, RecordSize * n));
        }
        batchcallExceptionCount = 0;
        batchcallExceptionWriter.Clear();
    }
}
