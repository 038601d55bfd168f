using System.Buffers.Binary;
using System.Xml;
using Platform.Imaging;

namespace Platform.Storage;

/// <summary>
/// Whether a file's bytes are of the kind its name says (".mp3", ".jpg", ".jpeg", ".png", ".xml",
/// ".zip", in any case): the one check that both the device, on every download, and the content
/// server's build, before anything is published, apply. Pictures pass as JPEG or PNG whichever the
/// name says, since the picture decoder reads either. Pure functions, any thread.
/// </summary>
public static class FileSignature
{
    /// <summary>How many bytes from the start the checks look at.</summary>
    public const int HeadSize = 64 * 1024;

    // The end of an archive: its directory record (22 bytes) after a comment of up to 64 KB.
    private const int ZipEndSize = 22;

    /// <summary>How many bytes from the end an archive's check looks at.</summary>
    public const int TailSize = 0xFFFF + ZipEndSize;

    /// <summary>The kind a file name asks for, by its ending in any case.</summary>
    public static FileKind KindOf(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() switch
    {
        ".mp3" => FileKind.Mp3,
        ".jpg" or ".jpeg" => FileKind.Jpeg,
        ".png" => FileKind.Png,
        ".xml" => FileKind.Xml,
        ".zip" => FileKind.Zip,
        _ => FileKind.Other,
    };

    /// <summary>
    /// Whether the bytes are of <paramref name="kind"/>: <paramref name="head"/> is the first up to
    /// <see cref="HeadSize"/> bytes, <paramref name="tail"/> the last up to <see cref="TailSize"/> (read for
    /// archives), <paramref name="whole"/> the whole content (read for XML), <paramref name="length"/> the whole length.
    /// </summary>
    public static bool Matches(FileKind kind, ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail, Stream? whole, long length) => kind switch
    {
        FileKind.Mp3 => IsMp3(head, length),
        FileKind.Jpeg or FileKind.Png => IsReadablePicture(head),
        FileKind.Xml => whole is not null && IsXml(whole),
        FileKind.Zip => IsZip(head, tail, length),
        _ => true,
    };

    /// <summary>Whether the file at <paramref name="path"/> is of the kind its name says. Reads at most head, tail and, for XML, the whole file.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static bool FileMatches(string path)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Other)
            return true;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (kind == FileKind.Xml)
            return IsXml(stream);
        long length = stream.Length;
        var head = new byte[(int)Math.Min(HeadSize, length)];
        stream.ReadExactly(head);
        byte[] tail = [];
        if (kind == FileKind.Zip)
        {
            tail = new byte[(int)Math.Min(TailSize, length)];
            stream.Position = length - tail.Length;
            stream.ReadExactly(tail);
        }
        return Matches(kind, head, tail, null, length);
    }

    /// <summary>An ID3 tag followed by audio, or an MPEG audio frame header at the start.</summary>
    public static bool IsMp3(ReadOnlySpan<byte> head, long length)
    {
        if (head.Length >= 10 && head.StartsWith("ID3"u8))
        {
            if (head[3] == 0xFF || head[4] == 0xFF || ((head[6] | head[7] | head[8] | head[9]) & 0x80) != 0)
                return false;
            var size = 10L + ((head[6] << 21) | (head[7] << 14) | (head[8] << 7) | head[9]);
            if ((head[5] & 0x10) != 0)
                size += 10;
            if (size >= length)
                return false;
            // A long tag (a cover picture) hides the first frame beyond what is kept.
            return size + 4 > head.Length || IsFrameHeader(head[(int)size..]);
        }
        return IsFrameHeader(head);
    }

    private static bool IsFrameHeader(ReadOnlySpan<byte> h) =>
        h.Length >= 4
        && h[0] == 0xFF && (h[1] & 0xE0) == 0xE0
        && ((h[1] >> 3) & 3) != 1 // version reserved
        && ((h[1] >> 1) & 3) != 0 // layer reserved
        && (h[2] >> 4) != 15 // bitrate invalid
        && ((h[2] >> 2) & 3) != 3; // sample rate reserved

    /// <summary>
    /// A JPEG or PNG picture not coded in a way the decoder never reads (an arithmetic-coded or
    /// lossless JPEG passes the signature but never shows). Damage and a head that ends before a
    /// long EXIF block's frame header are the decoder's to find.
    /// </summary>
    public static bool IsReadablePicture(ReadOnlySpan<byte> head)
    {
        if (IsPng(head))
            return true;
        return IsJpeg(head) && !JpegHeader.IsUnsupportedCoding(JpegHeader.Unsupported(head));
    }

    public static bool IsJpeg(ReadOnlySpan<byte> head) => head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    public static bool IsPng(ReadOnlySpan<byte> head) =>
        head.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])
        && head.Length >= 16 && head[12..16].SequenceEqual("IHDR"u8);

    /// <summary>Well-formed XML without a document type declaration, and not a web page. Reads <paramref name="whole"/> from its start.</summary>
    public static bool IsXml(Stream whole)
    {
        whole.Position = 0;
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, CloseInput = false };
        try
        {
            using var reader = XmlReader.Create(whole, settings);
            var sawRoot = false;
            while (reader.Read())
            {
                if (!sawRoot && reader.NodeType == XmlNodeType.Element)
                {
                    if (string.Equals(reader.LocalName, "html", StringComparison.OrdinalIgnoreCase))
                        return false;
                    sawRoot = true;
                }
            }
            return sawRoot;
        }
        catch (XmlException)
        {
            return false;
        }
    }

    /// <summary>An archive: local entries from the start (or none at all), and an end record whose directory lies inside the body.</summary>
    public static bool IsZip(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail, long length)
    {
        var tailStart = length - tail.Length;
        for (var at = tail.Length - ZipEndSize; at >= 0; at--)
        {
            if (!tail[at..].StartsWith("PK\u0005\u0006"u8))
                continue;
            var end = tail[at..];
            var commentLength = BinaryPrimitives.ReadUInt16LittleEndian(end[20..]);
            if (at + ZipEndSize + commentLength != tail.Length)
                continue;
            var entries = BinaryPrimitives.ReadUInt16LittleEndian(end[10..]);
            long directorySize = BinaryPrimitives.ReadUInt32LittleEndian(end[12..]);
            long directoryOffset = BinaryPrimitives.ReadUInt32LittleEndian(end[16..]);
            if (entries == 0)
                return true;
            if (!head.StartsWith("PK\u0003\u0004"u8))
                return false;
            // Archives past 4 GB keep the real numbers in a second record before this one.
            if (directoryOffset == 0xFFFFFFFF || directorySize == 0xFFFFFFFF || entries == 0xFFFF)
                return at >= 20 && tail[(at - 20)..].StartsWith("PK\u0006\u0007"u8);
            var endOffset = tailStart + at;
            if (directoryOffset + directorySize > endOffset)
                return false;
            var inTail = directoryOffset - tailStart;
            return inTail < 0 || tail[(int)inTail..].StartsWith("PK\u0001\u0002"u8);
        }
        return false;
    }
}
