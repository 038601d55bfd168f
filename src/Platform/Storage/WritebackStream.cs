using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>
/// Passes writes on to a file and, every few megabytes, asks the system to start putting them
/// on the disk. The flush before the rename of a large download then finds little left to do
/// instead of writing hundreds of megabytes at the end. Where the system has no such call, the
/// writes just pass through. Used by one thread at a time.
/// </summary>
internal sealed class WritebackStream : Stream
{
    private const long StartEvery = 8L << 20;
    private const uint SyncFileRangeWrite = 2;

    private static bool s_supported = OperatingSystem.IsLinux();

    private readonly FileStream _file;
    private long _startedUpTo;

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
        if (position - _startedUpTo < StartEvery)
            return;
        // What still sits in the stream's own buffer has not reached the system yet.
        _file.Flush(flushToDisk: false);
        try
        {
            var fd = (int)_file.SafeFileHandle.DangerousGetHandle();
            if (sync_file_range(fd, _startedUpTo, position - _startedUpTo, SyncFileRangeWrite) != 0)
                s_supported = false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_supported = false;
        }
        _startedUpTo = position;
    }

    // Starts writing the range to the disk without waiting for it (Linux).
    [DllImport("libc", SetLastError = true)]
    private static extern int sync_file_range(int fd, long offset, long nbytes, uint flags);
}
