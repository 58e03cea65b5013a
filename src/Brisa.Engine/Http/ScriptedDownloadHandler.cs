namespace Brisa.Engine.Http;

/// <summary>A download handler whose owner supplies the receive buffer and handles each chunk itself.</summary>
public abstract class ScriptedDownloadHandler : DownloadHandler
{
    private readonly byte[] _receiveBuffer;

    /// <summary>Uses <paramref name="preallocatedBuffer"/> for every read; chunks are at most its length.</summary>
    protected ScriptedDownloadHandler(byte[] preallocatedBuffer)
    {
        if (preallocatedBuffer.Length == 0)
            throw new ArgumentException("The receive buffer must not be empty", nameof(preallocatedBuffer));
        _receiveBuffer = preallocatedBuffer;
    }

    internal override byte[] ReceiveBuffer => _receiveBuffer;
}
