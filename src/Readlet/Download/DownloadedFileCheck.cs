using System.Buffers.Binary;
using System.Xml;
using Platform.Networking;

namespace LUMO.Readlet;

/// <summary>
/// Decides whether a downloaded body is the file it is named after, before it is stored: its
/// length must equal the length the server announced (when it announced one), and for the kinds
/// of files the app reads (".mp3", ".jpg", ".jpeg", ".png", ".xml", ".zip", by the name's ending in
/// any case) its bytes must be of that kind (for pictures: a JPEG or a PNG picture). A maintenance page or garbage answered with status
/// 200 is thus a failed download, not a stored file. The catalogue's sizes in KB are rounded and
/// play no part. Runs on the request's background thread.
/// </summary>
public sealed class DownloadedFileCheck : IBodyCheck
{
    private const int HeadSize = 64 * 1024;
    // The end of an archive: its directory record (22 bytes) after a comment of up to 64 KB.
    private const int ZipEndSize = 22;
    private const int TailSize = 0xFFFF + ZipEndSize;

    private readonly string _fileName;
    private readonly Kind _kind;
    private readonly byte[] _head = new byte[HeadSize];
    private int _headLength;
    private readonly byte[]? _tail;
    private long _tailWritten;
    private readonly MemoryStream? _whole;
    private long _announced = -1;

    /// <param name="fileName">The file's name; its ending decides which kind of content is expected.</param>
    public DownloadedFileCheck(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        _fileName = fileName;
        _kind = KindOf(fileName);
        if (_kind == Kind.Zip)
            _tail = new byte[TailSize];
        // A content description is small; it is read whole to see that it is well-formed.
        if (_kind == Kind.Xml)
            _whole = new MemoryStream();
    }

    private enum Kind
    {
        Other,
        Mp3,
        Jpeg,
        Png,
        Xml,
        Zip,
    }

    public void Begin(long contentLength) => _announced = contentLength;

    public void Receive(ReadOnlySpan<byte> data)
    {
        if (_headLength < HeadSize)
        {
            var take = Math.Min(HeadSize - _headLength, data.Length);
            data[..take].CopyTo(_head.AsSpan(_headLength));
            _headLength += take;
        }
        if (_tail != null)
            KeepTail(data);
        _whole?.Write(data);
    }

    public string? Verdict(long length)
    {
        if (_announced >= 0 && length != _announced)
            return $"Die Datei \"{_fileName}\" kam unvollständig an ({length} von {_announced} Bytes); sie wurde nicht gespeichert.";
        var accepted = _kind switch
        {
            Kind.Mp3 => IsMp3(_head.AsSpan(0, _headLength), length),
            // The picture decoder reads either kind whatever the name says, so a misnamed picture still serves.
            Kind.Jpeg or Kind.Png => IsJpeg(_head.AsSpan(0, _headLength)) || IsPng(_head.AsSpan(0, _headLength)),
            Kind.Xml => IsXml(_whole!),
            Kind.Zip => IsZip(_head.AsSpan(0, _headLength), Tail(), length),
            _ => true,
        };
        return accepted ? null : $"Die Datei \"{_fileName}\" ist keine {KindName(_kind)}; sie wurde nicht gespeichert.";
    }

    private static Kind KindOf(string fileName)
    {
        var extension = Path.GetExtension(fileName).ToLowerInvariant();
        return extension switch
        {
            ".mp3" => Kind.Mp3,
            ".jpg" or ".jpeg" => Kind.Jpeg,
            ".png" => Kind.Png,
            ".xml" => Kind.Xml,
            ".zip" => Kind.Zip,
            _ => Kind.Other,
        };
    }

    private static string KindName(Kind kind) => kind switch
    {
        Kind.Mp3 => "MP3-Datei",
        Kind.Jpeg => "JPEG-Datei",
        Kind.Png => "PNG-Datei",
        Kind.Xml => "wohlgeformte XML-Datei",
        Kind.Zip => "ZIP-Datei",
        _ => "Datei",
    };

    // A ring of the last bytes received.
    private void KeepTail(ReadOnlySpan<byte> data)
    {
        var tail = _tail!;
        if (data.Length >= tail.Length)
            data = data[^tail.Length..];
        var at = (int)(_tailWritten % tail.Length);
        var first = Math.Min(tail.Length - at, data.Length);
        data[..first].CopyTo(tail.AsSpan(at));
        data[first..].CopyTo(tail);
        _tailWritten += data.Length;
    }

    private byte[] Tail()
    {
        var tail = _tail!;
        if (_tailWritten <= tail.Length)
            return tail[..(int)_tailWritten];
        var at = (int)(_tailWritten % tail.Length);
        return [.. tail.AsSpan(at), .. tail.AsSpan(0, at)];
    }

    /// <summary>An ID3 tag followed by audio, or an MPEG audio frame header at the start.</summary>
    private static bool IsMp3(ReadOnlySpan<byte> head, long length)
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

    private static bool IsJpeg(ReadOnlySpan<byte> head) => head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    private static bool IsPng(ReadOnlySpan<byte> head) =>
        head.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])
        && head.Length >= 16 && head[12..16].SequenceEqual("IHDR"u8);

    /// <summary>Well-formed XML without a document type declaration, and not a web page.</summary>
    private static bool IsXml(MemoryStream whole)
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
    private static bool IsZip(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail, long length)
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
