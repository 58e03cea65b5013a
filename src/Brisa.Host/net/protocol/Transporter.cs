using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;

namespace Marlo.MarloLib;

/// <summary>
/// Restores package boundaries from the transport's messages and hands each whole package
/// (header included) to its callback. One receive thread feeds it.
/// </summary>
public sealed class Transporter
{
    private readonly ISessionSocket wsocket;
    private readonly Action<byte[]> messageProcesser;
    private TransportState transportState = TransportState.readHead;
    private volatile bool isClosed;
    private readonly byte[] headBuffer = new byte[PackageProtocol.HEADER_LENGTH];
    private byte[] buffer = [];
    private int bufferOffset;
    // The whole package's length, header included.
    private int pkgLength;

    public Transporter(ISessionSocket wsocket, Action<byte[]> messageProcesser)
    {
        this.wsocket = wsocket;
        this.messageProcesser = messageProcesser;
    }

    public TransportState State => isClosed ? TransportState.closed : transportState;

    /// <summary>Sends bytes unless closed; a failed send is logged and does not close anything.</summary>
    public Task<bool> send(byte[] bytes)
    {
        if (isClosed)
            return Task.FromResult(false);
        Task<bool> sending;
        try { sending = wsocket.SendAsync(bytes); }
        catch (Exception e) { sending = Task.FromException<bool>(e); }
        return sending.ContinueWith(t =>
        {
            bool ok = t.IsCompletedSuccessfully && t.Result;
            if (!ok)
                Log.Error("<color=red>================Transporter sendFail=====================</color> ");
            return ok;
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Feeds one received binary transport message into the reassembler.</summary>
    public void endReceive(byte[] bytes)
    {
        int offset = 0;
        if (bytes.Length == 0)
            return;
        while (!isClosed)
        {
            if (transportState == TransportState.readHead)
            {
                if (!fill(headBuffer, bytes, ref offset))
                    return;
                pkgLength = PackageProtocol.HEADER_LENGTH + PackageProtocol.readLength(headBuffer);
                // The header only announces the length: room grows with the bytes that arrive, so that four bytes
                // cannot make the client hold 16 MB.
                buffer = new byte[Math.Min(pkgLength, PackageProtocol.HEADER_LENGTH + bytes.Length - offset)];
                headBuffer.CopyTo(buffer, 0);
                transportState = TransportState.readBody;
                // An empty body is complete now, even when no byte follows the header.
            }
            else
            {
                if (!fillBody(bytes, ref offset))
                    return;
                var package = buffer;
                buffer = [];
                bufferOffset = 0;
                Deliver(package);
                transportState = TransportState.readHead;
                if (offset == bytes.Length)
                    return;
            }
        }
    }

    /// <summary>Copies what <paramref name="target"/> still lacks, as far as the input goes; true once it is full.</summary>
    private bool fill(byte[] target, byte[] bytes, ref int offset)
    {
        int n = Math.Min(target.Length - bufferOffset, bytes.Length - offset);
        Array.Copy(bytes, offset, target, bufferOffset, n);
        bufferOffset += n;
        offset += n;
        return bufferOffset == target.Length;
    }

    /// <summary>Copies what the package still lacks, as far as the input goes, growing its buffer; true once it is whole.</summary>
    private bool fillBody(byte[] bytes, ref int offset)
    {
        int n = Math.Min(pkgLength - bufferOffset, bytes.Length - offset);
        if (bufferOffset + n > buffer.Length)
            Array.Resize(ref buffer, (int)Math.Min(pkgLength, Math.Max(2L * buffer.Length, bufferOffset + n)));
        Array.Copy(bytes, offset, buffer, bufferOffset, n);
        bufferOffset += n;
        offset += n;
        return bufferOffset == pkgLength;
    }

    /// <summary>Stops assembling and sending for good.</summary>
    public void close() => isClosed = true;

    private void Deliver(byte[] package)
    {
        try { messageProcesser(package); }
        catch (Exception e) { Log.Exception(e); }
    }
}
