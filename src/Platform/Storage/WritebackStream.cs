using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>
/// Passes writes straight on to a file and, every few megabytes, has a background thread ask the
/// system to start putting the new stretch on the disk. The one flush to the disk before a large
/// download is put in place then finds little left to do (writing 200 MB at that moment held the
/// download up by about 25 ms), and the thread that receives the body never waits for the disk
/// itself. Where the system has no such call, the writes just pass through. Used by one thread at a
/// time; the file is best opened without a buffer of its own, since the content arrives in large
/// blocks that a buffer would only copy.
/// </summary>
internal sealed class WritebackStream : Stream
{
    private const long StartEvery = 8L << 20;
    private const uint SyncFileRangeWrite = 2;

    private static volatile bool s_supported = OperatingSystem.IsLinux();

    private readonly FileStream _file;
    private long _startedUpTo;
    // 1 while a background request runs; the next one then waits for a later write and takes both stretches.
    private int _starting;

    public WritebackStream(FileStream file) => _file = file;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => _file.CanWrite;
    public override long Length => _file.Length;

    public override long Position
    {
        get => _file.Position;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        _file.Write(buffer);
        StartWritebackWhenDue();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        await _file.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
        StartWritebackWhenDue();
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void WriteByte(byte value) => Write([value]);

    public override void Flush() => _file.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => _file.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    private void StartWritebackWhenDue()
    {
        if (!s_supported)
            return;
        var position = _file.Position;
        if (position - _startedUpTo < StartEvery || Interlocked.CompareExchange(ref _starting, 1, 0) != 0)
            return;
        // What still sits in the stream's own buffer has not reached the system yet.
        _file.Flush(flushToDisk: false);
        var from = _startedUpTo;
        _startedUpTo = position;
        // Taken here: the stream itself is this thread's alone.
        ThreadPool.UnsafeQueueUserWorkItem(static s => s.Stream.StartWriteback(s.Handle, s.From, s.Length),
            (Stream: this, Handle: _file.SafeFileHandle, From: from, Length: position - from), preferLocal: false);
    }

    private void StartWriteback(SafeHandle handle, long from, long length)
    {
        var added = false;
        try
        {
            // Held while the call runs, so a file closed meanwhile cannot hand its number to another.
            handle.DangerousAddRef(ref added);
            if (sync_file_range((int)handle.DangerousGetHandle(), from, length, SyncFileRangeWrite) != 0)
                s_supported = false;
        }
        catch (ObjectDisposedException)
        {
            // Closed already: the flush before the rename, or its absence, decides.
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_supported = false;
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
            Volatile.Write(ref _starting, 0);
        }
    }

    // Starts writing the range to the disk without waiting for it (Linux).
    [DllImport("libc", SetLastError = true)]
    private static extern int sync_file_range(int fd, long offset, long nbytes, uint flags);
}
