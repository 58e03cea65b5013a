namespace Brisa.Engine.Http;

/// <summary>Keeps the whole response body in memory.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The body is a MemoryStream: managed memory only, nothing to release.")]
public sealed class BufferDownloadHandler : DownloadHandler
{
    // An announced length only sizes the first allocation up to this; a larger body still grows as it arrives.
    private const int MaxPreallocation = 16 * 1024 * 1024;

    private readonly byte[] _buffer = new byte[64 * 1024];
    private MemoryStream _body = new();
    private volatile byte[]? _data;

    internal override byte[] ReceiveBuffer => _buffer;

    protected internal override void ReceiveContentLength(long contentLength)
    {
        if (contentLength > 0)
            _body = new MemoryStream((int)Math.Min(contentLength, MaxPreallocation));
    }

    protected internal override bool ReceiveData(byte[] data, int dataLength)
    {
        _body.Write(data, 0, dataLength);
        _data = null;
        return true;
    }

    /// <summary>The body received so far; complete once the request is done.</summary>
    public override byte[] Data => _data ??= _body.ToArray();
}
