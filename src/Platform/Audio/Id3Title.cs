using System.Text;

namespace Platform.Audio;

/// <summary>
/// Reads the title ("TIT2", or "TT2" in version 2.2) from an MP3 file's ID3v2 tag at its start:
/// text in ISO-8859-1, UTF-16 with or without byte order mark, or UTF-8. Pure functions, any thread.
/// </summary>
public static class Id3Title
{
    private const int HeaderSize = 10;

    /// <summary>The title of the tag at the start of <paramref name="head"/> (the file's first bytes, the whole tag at least); none without one.</summary>
    public static string? Read(ReadOnlySpan<byte> head)
    {
        if (head.Length < HeaderSize || !head.StartsWith("ID3"u8))
            return null;
        int version = head[3];
        byte flags = head[5];
        if (version is < 2 or > 4 || ((head[6] | head[7] | head[8] | head[9]) & 0x80) != 0)
            return null;
        int size = SyncSafe(head[6..10]);
        if (HeaderSize + size > head.Length)
            size = head.Length - HeaderSize;
        byte[] tag = head.Slice(HeaderSize, size).ToArray();
        // The whole tag may be unsynchronised: every FF 00 stands for FF.
        if ((flags & 0x80) != 0 && version < 4)
            tag = Resynchronise(tag);
        int at = 0;
        if ((flags & 0x40) != 0 && version >= 3 && tag.Length >= 4)
            at = version == 3 ? 4 + BigEndian(tag.AsSpan(0, 4)) : SyncSafe(tag.AsSpan(0, 4));

        int idLength = version == 2 ? 3 : 4;
        int frameHeader = version == 2 ? 6 : 10;
        while (at + frameHeader <= tag.Length && tag[at] != 0)
        {
            var id = tag.AsSpan(at, idLength);
            int frameSize = version switch
            {
                2 => (tag[at + 3] << 16) | (tag[at + 4] << 8) | tag[at + 5],
                3 => BigEndian(tag.AsSpan(at + 4, 4)),
                _ => SyncSafe(tag.AsSpan(at + 4, 4)),
            };
            int body = at + frameHeader;
            if (frameSize <= 0 || body + frameSize > tag.Length)
                return null;
            if (id.SequenceEqual(version == 2 ? "TT2"u8 : "TIT2"u8))
            {
                string title = Text(tag.AsSpan(body, frameSize)).Trim();
                return title.Length == 0 ? null : title;
            }
            at = body + frameSize;
        }
        return null;
    }

    /// <summary>The title of the MP3 file at <paramref name="path"/>; none without one.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string? ReadFile(string path)
    {
        using var stream = File.OpenRead(path);
        byte[] header = new byte[HeaderSize];
        if (stream.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize || !header.AsSpan().StartsWith("ID3"u8))
            return null;
        int size = SyncSafe(header.AsSpan(6, 4));
        byte[] whole = new byte[HeaderSize + Math.Min(size, 16 << 20)];
        header.CopyTo(whole, 0);
        int read = stream.ReadAtLeast(whole.AsMemory(HeaderSize).Span, whole.Length - HeaderSize, throwOnEndOfStream: false);
        return Read(whole.AsSpan(0, HeaderSize + read));
    }

    private static string Text(ReadOnlySpan<byte> frame)
    {
        if (frame.Length < 1)
            return "";
        byte encoding = frame[0];
        var text = frame[1..];
        string value = encoding switch
        {
            1 => Utf16(text),
            2 => Encoding.BigEndianUnicode.GetString(text[..(text.Length & ~1)]),
            3 => Encoding.UTF8.GetString(text),
            _ => Encoding.Latin1.GetString(text),
        };
        // Text frames may hold several values separated by NUL; the first is the title.
        int nul = value.IndexOf('\0');
        return nul < 0 ? value : value[..nul];
    }

    private static string Utf16(ReadOnlySpan<byte> text)
    {
        if (text.Length >= 2 && text[0] == 0xFE && text[1] == 0xFF)
            return Encoding.BigEndianUnicode.GetString(text[2..][..((text.Length - 2) & ~1)]);
        if (text.Length >= 2 && text[0] == 0xFF && text[1] == 0xFE)
            text = text[2..];
        return Encoding.Unicode.GetString(text[..(text.Length & ~1)]);
    }

    private static byte[] Resynchronise(byte[] tag)
    {
        var result = new List<byte>(tag.Length);
        for (int i = 0; i < tag.Length; i++)
        {
            result.Add(tag[i]);
            if (tag[i] == 0xFF && i + 1 < tag.Length && tag[i + 1] == 0)
                i++;
        }
        return [.. result];
    }

    private static int SyncSafe(ReadOnlySpan<byte> b) => (b[0] << 21) | (b[1] << 14) | (b[2] << 7) | b[3];

    private static int BigEndian(ReadOnlySpan<byte> b) => (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];
}
