namespace Platform.Networking;

/// <summary>
/// Keeps the body in memory: one array of the announced length, filled as the body arrives, so a
/// body with a known length is copied exactly once (from the network buffer). Bodies without a
/// length grow a buffer and are trimmed once at the end. The default handler of
/// <see cref="HttpRequest"/>; use <see cref="DownloadHandlerFile"/> for large files.
/// </summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    private const int InitialUnknownSize = 16 * 1024;

    private byte[] _buffer = [];
    private int _count;
    private byte[]? _data;
    private string? _text;

    /// <inheritdoc/>
    protected internal override void Begin(long contentLength)
    {
        if (contentLength > Array.MaxLength)
            throw new InvalidOperationException($"The response of {contentLength} bytes is too large to keep in memory.");
        _buffer = contentLength >= 0 ? GC.AllocateUninitializedArray<byte>((int)contentLength) : new byte[InitialUnknownSize];
        _count = 0;
    }

    /// <inheritdoc/>
    protected internal override void ReceiveData(ReadOnlySpan<byte> data)
    {
        if (_buffer.Length - _count < data.Length)
            Grow(data.Length);
        data.CopyTo(_buffer.AsSpan(_count));
        _count += data.Length;
    }

    /// <inheritdoc/>
    protected internal override void Complete()
    {
        var data = _count == _buffer.Length ? _buffer : _buffer.AsSpan(0, _count).ToArray();
        _buffer = [];
        Volatile.Write(ref _data, data);
    }

    /// <inheritdoc/>
    protected internal override void Fail(string error)
    {
        _buffer = [];
        _count = 0;
        Volatile.Write(ref _data, null);
    }

    /// <inheritdoc/>
    public override byte[]? bytes => IsDisposed ? null : Volatile.Read(ref _data);

    /// <inheritdoc/>
    /// <remarks>Decoded on first read and kept.</remarks>
    public override string? text
    {
        get
        {
            if (_text != null || bytes is not { } data)
                return _text;
            return _text = DecodeUtf8(data);
        }
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        _buffer = [];
        _data = null;
        _text = null;
    }

    private void Grow(int needed)
    {
        var size = (long)_count + needed;
        if (size > Array.MaxLength)
            throw new InvalidOperationException("The response is too large to keep in memory.");
        var next = (int)Math.Min(Array.MaxLength, Math.Max(size, Math.Max(InitialUnknownSize, (long)_buffer.Length * 2)));
        Array.Resize(ref _buffer, next);
    }
}
