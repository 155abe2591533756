/*
 * Wraps a stream so that tests can make writing fail at a chosen point, while the other operations
 * pass straight to the inner stream.
 */
namespace Turnabout.Tests.Art;

/// <summary>A file that takes a number of writes and then fails each one as a full disk would; reads go on working.</summary>
internal sealed class FailingStream(Stream inner, int writesBeforeFailing) : Stream
{
    private int writes;

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // The count goes up on failing calls too, so once the limit is reached each later write
        // fails as well. With 0 the very first write throws.
        if (writes++ >= writesBeforeFailing) throw new IOException("No space left on device");
        inner.Write(buffer);
    }

    /// <summary>
    /// Goes through the span overload so that both kinds of write share one count.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
    public override int Read(Span<byte> buffer) => inner.Read(buffer);
    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
    public override void SetLength(long value) => inner.SetLength(value);
    public override void Flush() => inner.Flush();
    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => inner.Position = value; }

    protected override void Dispose(bool disposing)
    {
        // The wrapper owns the inner stream, so closing it also releases the file handle.
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
