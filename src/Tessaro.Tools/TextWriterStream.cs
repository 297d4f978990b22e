/*
 * Lets code that writes bytes to a Stream print to a TextWriter: each write is decoded as UTF-8
 * and passed on at once. Disposing the stream neither flushes nor closes the writer, which stays
 * the caller's.
 */
using System.Text;

namespace Ovra.Tessaro.Tools;

/// <summary>UTF-8 bytes handed on to a text writer as they come.</summary>
internal sealed class TextWriterStream(TextWriter writer) : Stream
{
    /// <summary>
    /// Holds the first bytes of a character split between two writes: E2 82 and then AC come out as
    /// one euro sign.
    /// </summary>
    private readonly Decoder decoder = Encoding.UTF8.GetDecoder();
    /// <summary>
    /// Reused and only ever grown, so it can be longer than the current text; Write passes on the
    /// decoded count only.
    /// </summary>
    private char[] chars = [];

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var needed = decoder.GetCharCount(buffer, flush: false);
        if (chars.Length < needed)
        {
            chars = new char[needed];
        }

        var count = decoder.GetChars(buffer, chars, flush: false);
        writer.Write(chars, 0, count);
    }

    public override void Flush() => writer.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
