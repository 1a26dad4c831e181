using System.Text;

namespace Convoy.Desktop.Reports;

/// <summary>
/// Text kept in memory as UTF-8, up to a limit: once a write would pass it, that write and every later one
/// are dropped (<see cref="IsCut"/>), so a long session costs at most the limit and keeps its beginning,
/// which is what a replay needs.
/// </summary>
public sealed class BoundedText(long limitBytes) : TextWriter
{
    private const int ChunkBytes = 64 * 1024;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly List<byte[]> chunks = [];
    private readonly Encoder encoder = Utf8.GetEncoder();
    private int usedInLast = ChunkBytes;

    public long Length { get; private set; }

    public bool IsCut { get; private set; }

    public long LimitBytes => limitBytes;

    public override Encoding Encoding => Utf8;

    public override void Write(char value) => Write([value]);

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(ReadOnlySpan<char> buffer)
    {
        Span<byte> bytes = stackalloc byte[1024];
        while (buffer.Length > 0 && !IsCut)
        {
            var take = Math.Min(buffer.Length, 256);
            var n = encoder.GetBytes(buffer[..take], bytes, flush: false);
            Append(bytes[..n]);
            buffer = buffer[take..];
        }
    }

    /// <summary>What was kept, up to its last whole line.</summary>
    public string Text() => Utf8.GetString(Utf8Bytes());

    /// <summary>What was kept, up to its last whole line, as UTF-8.</summary>
    public ReadOnlySpan<byte> Utf8Bytes()
    {
        var all = new byte[Length];
        var at = 0;
        foreach (var chunk in chunks)
        {
            var n = (int)Math.Min(chunk.Length, Length - at);
            chunk.AsSpan(0, n).CopyTo(all.AsSpan(at));
            at += n;
        }

        return all.AsSpan(0, Array.LastIndexOf(all, (byte)'\n') + 1);
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        if (Length + bytes.Length > limitBytes)
        {
            IsCut = true;
            return;
        }

        while (bytes.Length > 0)
        {
            if (usedInLast == ChunkBytes)
            {
                chunks.Add(new byte[ChunkBytes]);
                usedInLast = 0;
            }

            var n = Math.Min(bytes.Length, ChunkBytes - usedInLast);
            bytes[..n].CopyTo(chunks[^1].AsSpan(usedInLast));
            usedInLast += n;
            Length += n;
            bytes = bytes[n..];
        }
    }
}
