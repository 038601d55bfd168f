namespace Platform.Storage;

/// <summary>
/// A file being written under a temporary name (from <see cref="AtomicFile.Open"/>). Write to
/// <see cref="Stream"/>, then <see cref="Commit"/>; disposing without commit deletes the temporary
/// file and leaves the final name untouched. Used by one thread at a time.
/// </summary>
public sealed class AtomicFileWriter : IDisposable
{
    private FileStream? _stream;
    private bool _committed;

    internal AtomicFileWriter(string path, string temporaryPath, FileStream stream)
    {
        Path = path;
        TemporaryPath = temporaryPath;
        _stream = stream;
    }

    /// <summary>The final file name (full path).</summary>
    public string Path { get; }

    /// <summary>The temporary file being written.</summary>
    public string TemporaryPath { get; }

    /// <summary>The stream to write the content to.</summary>
    /// <exception cref="ObjectDisposedException">After commit or dispose.</exception>
    public Stream Stream => _stream ?? throw new ObjectDisposedException(nameof(AtomicFileWriter));

    /// <summary>Flushes the content to the disk and renames the temporary file over the final name.</summary>
    /// <exception cref="IOException">Flushing or renaming failed; the temporary file is deleted, the final name unchanged.</exception>
    public void Commit()
    {
        var stream = _stream ?? throw new ObjectDisposedException(nameof(AtomicFileWriter));
        try
        {
            // A reservation larger than what was written must not stay as trailing zeros.
            if (stream.Length != stream.Position)
                stream.SetLength(stream.Position);
            stream.Flush(flushToDisk: true);
            stream.Dispose();
            _stream = null;
            File.Move(TemporaryPath, Path, overwrite: true);
            _committed = true;
        }
        finally
        {
            if (!_committed)
                Dispose();
        }
    }

    /// <summary>Abandons an uncommitted write: closes and deletes the temporary file. Safe to call twice.</summary>
    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        if (_committed)
            return;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Flushing the rest failed (full disk); the file is deleted below anyway.
        }
        try
        {
            File.Delete(TemporaryPath);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
