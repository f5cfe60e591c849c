/*
 * Gives a write a byte budget, so that tests can break it off at a chosen point. Both Write
 * overloads draw on the same remaining count, and the inner stream keeps the bytes that fitted.
 */
namespace QuilloFarm.Engine.Tests.Services;

/// <summary>Passes the first bytes through to the file, then fails as a full disk or a dying process would.</summary>
internal sealed class CrashingStream(Stream inner, int bytesBeforeCrash) : Stream
{
    private int _left = bytesBeforeCrash;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // With 2 bytes left, a write of 12 passes 2 and throws. A write that fits exactly
        // succeeds, and the next non-empty one fails.
        var passed = Math.Min(_left, buffer.Length);
        inner.Write(buffer[..passed]);
        // Flushed before the throw, so that the partial bytes reach the inner stream as they would
        // in a real crash.
        inner.Flush();
        _left -= passed;
        if (passed < buffer.Length)
            throw new IOException("No space left on device (simulated)");
    }

    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
