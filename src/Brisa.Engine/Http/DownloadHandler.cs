namespace Brisa.Engine.Http;

/// <summary>
/// Receives a response body. The request calls it on its worker thread, in order and never concurrently:
/// first the announced content length (when the server sends one), then every chunk.
/// </summary>
public abstract class DownloadHandler
{
    /// <summary>The buffer chunks are read into; its length is the largest chunk.</summary>
    internal abstract byte[] ReceiveBuffer { get; }

    /// <summary>Called once when the body's length is known.</summary>
    protected internal abstract void ReceiveContentLength(long contentLength);

    /// <summary>Called for each chunk: the first <paramref name="dataLength"/> bytes of <paramref name="data"/>. False stops the download.</summary>
    protected internal abstract bool ReceiveData(byte[] data, int dataLength);

    /// <summary>The whole body, when this handler keeps it; otherwise null.</summary>
    public virtual byte[]? Data => null;

    /// <summary>The body as UTF-8 text, when this handler keeps it; otherwise null.</summary>
    public string? Text => Data is { } data ? System.Text.Encoding.UTF8.GetString(data) : null;
}
