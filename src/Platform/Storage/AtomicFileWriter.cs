namespace Platform.Storage;

/// <summary>
/// A file being written under a temporary name (from <see cref="AtomicFile.Open"/>). Write to
/// <see cref="Stream"/>, then <see cref="Commit"/>; disposing without commit deletes the temporary
/// file and leaves the final name untouched. Used by one thread at a time.
/// </summary>
public sealed class AtomicFileWriter : IDisposable
{
    private FileStream? _stream;
    private readonly WritebackStream _writeback;
    private bool _committed;

    internal AtomicFileWriter(string path, string temporaryPath, FileStream stream)
    {
        Path = path;
        TemporaryPath = temporaryPath;
        _stream = stream;
        _writeback = new WritebackStream(stream);
    }

    /// <summary>The final file name (full path).</summary>
    public string Path { get; }

    /// <summary>The temporary file being written.</summary>
    public string TemporaryPath { get; }

    /// <summary>The stream to write the content to.</summary>
    /// <exception cref="ObjectDisposedException">After commit or dispose.</exception>
    public Stream Stream => _stream != null ? _writeback : throw new ObjectDisposedException(nameof(AtomicFileWriter));

    /// <summary>
    /// Renames the temporary file over the final name once its content is complete. With
    /// <paramref name="waitForDisk"/> the content is on the disk before the rename; without it the
    /// rename happens as soon as the system holds the whole content, and the content goes to the
    /// disk on a background thread right after (for large downloads that can be fetched again,
    /// whose final flush would otherwise hold up the download).
    /// </summary>
    /// <exception cref="IOException">Flushing or renaming failed; the temporary file is deleted, the final name unchanged.</exception>
    public void Commit(bool waitForDisk = true)
    {
        var stream = _stream ?? throw new ObjectDisposedException(nameof(AtomicFileWriter));
        try
        {
            // A reservation larger than what was written must not stay as trailing zeros.
            if (stream.Length != stream.Position)
                stream.SetLength(stream.Position);
            stream.Flush(flushToDisk: waitForDisk);
            stream.Dispose();
            File.Move(TemporaryPath, Path, overwrite: true);
            _committed = true;
            _stream = null;
            if (!waitForDisk)
                FlushInBackground(Path);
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

    // The file keeps its content if this fails: only the moment it reaches the disk is at stake.
    // It is opened anew so that readers are not locked out meanwhile.
    private static void FlushInBackground(string path) => Task.Run(() =>
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or replaced already: nothing of ours is left to flush.
        }
    });
}
