using Platform.Networking;
using Platform.Storage;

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
    private const int HeadSize = FileSignature.HeadSize;
    private const int TailSize = FileSignature.TailSize;

    private readonly string _fileName;
    private readonly FileKind _kind;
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
        _kind = FileSignature.KindOf(fileName);
        if (_kind == FileKind.Zip)
            _tail = new byte[TailSize];
        // A content description is small; it is read whole to see that it is well-formed.
        if (_kind == FileKind.Xml)
            _whole = new MemoryStream();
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
        var accepted = FileSignature.Matches(_kind, _head.AsSpan(0, _headLength), _kind == FileKind.Zip ? Tail() : [], _whole, length);
        return accepted ? null : $"Die Datei \"{_fileName}\" ist keine {KindName(_kind)}; sie wurde nicht gespeichert.";
    }

    private static string KindName(FileKind kind) => kind switch
    {
        FileKind.Mp3 => "MP3-Datei",
        FileKind.Jpeg => "JPEG-Datei",
        FileKind.Png => "PNG-Datei",
        FileKind.Xml => "wohlgeformte XML-Datei",
        FileKind.Zip => "ZIP-Datei",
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
}
