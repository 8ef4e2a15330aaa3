/*
 * Forwards writes to an inner stream until failAfter bytes have passed, then throws, leaving a
 * truncated result behind. The array, span and async overloads all meet in the span Write, which
 * keeps the count.
 */
namespace Jigsaw.TestSupport;

/// <summary>A write stream that takes the first bytes, then fails as a full disk does.</summary>
public sealed class FailingStream(Stream inner, int failAfter) : Stream
{
    int _written;
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // The part that still fits is written before the failure: with a limit of 10 and 8
        // written, a write of 5 passes on 2 bytes and throws. Later non-empty writes pass on
        // nothing and throw.
        int n = Math.Min(buffer.Length, failAfter - _written);
        if (n > 0) { inner.Write(buffer[..n]); _written += n; }
        if (n < buffer.Length) throw new IOException("disk full");
    }
    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken ct = default)
    {
        Write(buffer.Span);
        return ValueTask.CompletedTask;
    }
    public override void Flush() => inner.Flush();
    protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
