using Platform.Storage;

namespace Platform.Networking;

/// <summary>
/// Writes the body straight to a file as it arrives, without holding it in memory or copying it through a buffer.
/// The body goes to a temporary file next to <see cref="path"/> (with the announced length reserved
/// up front) and is renamed into place when complete. After a failure or an abort no file is left
/// at <see cref="path"/>: the partial file is deleted, and so is an older file of that name, so that
/// nothing stale counts as downloaded. An optional <see cref="IBodyCheck"/> sees the body as it
/// arrives and can refuse it before it is put in place; a refused body fails the request with the
/// check's text and is handled as any failure. The target folder must exist. A resumable handler
/// keeps a cut body for the next attempt instead (DownloadHandlerFile.Resume.cs).
/// </summary>
public sealed partial class DownloadHandlerFile : DownloadHandler
{
    private AtomicFileWriter? _writer;
    private volatile bool _completed;
    private volatile bool _writeFailed;
    private readonly IBodyCheck? _check;
    private long _length;

    /// <param name="path">Where the body is to be stored.</param>
    /// <param name="check">Decides whether the body is the file before it is put in place; none accepts every body.</param>
    /// <param name="resumable">Keep a body that was cut short for the next attempt, which asks only for the rest.</param>
    public DownloadHandlerFile(string path, IBodyCheck? check = null, bool resumable = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        _check = check;
        this.resumable = resumable;
        partialPath = PartialPathOf(this.path);
        _validatorPath = partialPath + ValidatorSuffix;
    }

    /// <summary>The file the body is written to.</summary>
    public string path { get; }

    /// <summary>Whether the body is complete and stored at <see cref="path"/>. Any thread.</summary>
    public bool isStored => _completed;

    /// <summary>
    /// Whether the request failed because the file could not be written (full disk, no permission,
    /// missing folder) rather than in the transfer, so callers can report a storage failure. Any thread.
    /// </summary>
    public bool writeFailed => _writeFailed;

    /// <inheritdoc/>
    protected internal override void Begin(long contentLength)
    {
        if (resumable)
        {
            BeginPartial(contentLength);
            return;
        }
        try
        {
            _writer = AtomicFile.Open(path, Math.Max(0, contentLength));
        }
        catch
        {
            _writeFailed = true;
            throw;
        }
        _check?.Begin(contentLength);
    }

    /// <inheritdoc/>
    protected internal override void ReceiveData(ReadOnlySpan<byte> data)
    {
        try
        {
            if (resumable)
                (_partialWriter ?? throw new InvalidOperationException("Data arrived before the body began.")).Write(data);
            else
                (_writer ?? throw new InvalidOperationException("Data arrived before the body began.")).Stream.Write(data);
        }
        catch
        {
            _writeFailed = true;
            throw;
        }
        _length += data.Length;
        _check?.Receive(data);
    }

    /// <inheritdoc/>
    protected internal override void Complete()
    {
        // Refused before the rename, so a body that is not the file never appears under its name.
        if (_check?.Verdict(_held + _length) is { } refusal)
        {
            _dropPartial = true;
            throw new InvalidDataException(refusal);
        }
        if (resumable)
        {
            CompletePartial();
            _completed = true;
            return;
        }
        // A body without content still counts as a stored, empty file.
        try
        {
            _writer ??= AtomicFile.Open(path, 0);
            // Downloads can be fetched again, so the last flush to the disk need not hold them up.
            _writer.Commit(waitForDisk: false);
        }
        catch
        {
            _writeFailed = true;
            throw;
        }
        _writer = null;
        _completed = true;
    }

    /// <inheritdoc/>
    protected internal override void Fail(string error)
    {
        _writer?.Dispose();
        _writer = null;
        if (resumable)
            FailPartial();
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        // Only reached after the transfer ended, so no write can be running.
        _writer?.Dispose();
        _writer = null;
        ClosePartial();
        ReleasePath();
    }

    public override string ToString() => $"{nameof(DownloadHandlerFile)} {path}";
}
