/*
 * Presents the tail of a stream as a stream of its own by keeping a separate position and adding
 * the start offset to it on every read.
 */
namespace Brisa.Engine.Assets;

/// <summary>A read-only, seekable view of a stream from a fixed offset to its end; position 0 is that offset.</summary>
internal sealed class WindowStream(Stream inner, long start) : Stream
{
    private long _position;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => inner.Length - start;

    public override long Position
    {
        get => _position;
        // Only negative values are refused; a position past the end is accepted.
        set => _position = value >= 0 ? value : throw new IOException($"Cannot seek to {value}, before the start of the bundle");
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // The inner stream is repositioned before each read, so moving it elsewhere between reads
        // does not disturb this view.
        inner.Position = start + _position;
        var read = inner.Read(buffer);
        _position += read;
        return read;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        // With start 100 and an inner length of 150, Length is 50, so seeking -10 from the end
        // gives position 40, inner offset 140.
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => Length + offset,
        };
        return _position;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // The view owns the inner stream: disposing one closes the other.
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
