using System.Globalization;
using System.Net;
using Platform.Storage;

namespace Platform.Networking;

// A resumable download: the body grows in "<path>.partial", and the validator of the answer it
// came with (its ETag, else its Last-Modified date) in "<path>.partial.validator". A transfer that
// is cut, aborted or stopped by a full disk leaves both behind; the next handler for the same path
// asks only for the rest ("Range" with "If-Range"), appends a 206 that continues the held bytes
// exactly, and starts over on a 200 (the file changed) or on any answer that does not fit. The
// check sees the whole file, held bytes first, so a resumed file is judged as a fresh one is. The
// partial name never counts as the file: only a whole, accepted body is renamed to the path.
public sealed partial class DownloadHandlerFile
{
    /// <summary>Ending of the file that holds the bytes of a cut download.</summary>
    public const string PartialSuffix = ".partial";

    private const string ValidatorSuffix = ".validator";

    // One handler at a time works on a path's kept bytes: a cancelled request may still be
    // flushing them on its thread while the next one for the same file starts.
    private static readonly Dictionary<string, SemaphoreSlim> InUse = new(StringComparer.Ordinal);
    private static readonly TimeSpan InUseWait = TimeSpan.FromSeconds(30);

    private readonly string _validatorPath;
    private SemaphoreSlim? _inUse;
    // Unbuffered: every chunk goes to the system as it arrives, so a kill loses nothing received,
    // and the chunks are large enough that a buffer would only copy them.
    private FileStream? _partial;
    private WritebackStream? _partialWriter;
    // Bytes of the partial file the running request asked to continue; 0 when it asked for the whole file.
    private long _askedFrom;
    // Bytes held before the body began (the body continues them).
    private long _held;
    private bool _dropPartial;
    private bool _hasValidator;

    /// <summary>Whether a body cut short is kept for the next attempt.</summary>
    public bool resumable { get; }

    /// <summary>Where a resumable download keeps the bytes received so far.</summary>
    public string partialPath { get; }

    /// <summary>Bytes held from an earlier attempt that the running request did not fetch again. Any thread once the body began.</summary>
    public long resumedBytes => Interlocked.Read(ref _held);

    /// <summary>The file that holds the bytes of a cut download of <paramref name="path"/>.</summary>
    public static string PartialPathOf(string path) => Path.GetFullPath(path) + PartialSuffix;

    /// <summary>How many bytes of a cut download of <paramref name="path"/> are kept for a resume (0 when none can be resumed).</summary>
    public static long ResumableLength(string path)
    {
        var partial = PartialPathOf(path);
        try
        {
            var info = new FileInfo(partial);
            return info.Exists && ReadValidator(partial + ValidatorSuffix) != null ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Deletes the kept bytes of a cut download of <paramref name="path"/>, if any.</summary>
    public static void DeletePartial(string path)
    {
        var partial = PartialPathOf(path);
        TryDelete(partial);
        TryDelete(partial + ValidatorSuffix);
    }

    /// <inheritdoc/>
    protected internal override void PrepareRequest(HttpRequestMessage request)
    {
        _askedFrom = 0;
        if (!resumable)
            return;
        TakePath();
        var held = ResumableLength(path);
        var validator = ReadValidator(_validatorPath);
        if (held <= 0 || validator == null)
            return;
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(held, null);
        // Only "the rest of this very file": a changed file comes whole (200) instead.
        request.Headers.TryAddWithoutValidation("If-Range", validator);
        _askedFrom = held;
    }

    /// <inheritdoc/>
    protected internal override long BeginResponse(HttpResponseMessage response)
    {
        if (!resumable)
            return 0;
        var status = response.StatusCode;
        if (_askedFrom > 0)
        {
            if (status == HttpStatusCode.PartialContent)
            {
                if (ContinuesHeldBytes(response))
                    return _askedFrom;
                // A range other than the one asked for cannot be appended: fetch the whole file.
                DeletePartial(path);
                return SendAgain;
            }
            if (status == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                DeletePartial(path);
                return SendAgain;
            }
        }
        if (status == HttpStatusCode.OK)
        {
            // A whole body: whatever was held goes, and the new body's validator is kept for its resume.
            _askedFrom = 0;
            DeletePartial(path);
            var validator = ValidatorOf(response);
            _hasValidator = validator != null;
            if (validator != null)
            {
                try
                {
                    // No flush to the disk: a validator lost or torn by a crash only makes the next
                    // attempt fetch the whole file (If-Range then does not match), never a wrong one,
                    // since the kept bytes it would vouch for went just before.
                    File.WriteAllText(_validatorPath, validator);
                }
                catch
                {
                    _writeFailed = true;
                    throw;
                }
            }
        }
        return 0;
    }

    /// <summary>Whether a 206 answer is exactly the rest of the file from the held bytes on.</summary>
    private bool ContinuesHeldBytes(HttpResponseMessage response)
    {
        if (response.Content.Headers.ContentRange is not { Unit: "bytes", From: { } from, To: { } to, Length: { } length })
            return false;
        if (from != _askedFrom || to != length - 1 || length <= from)
            return false;
        return response.Content.Headers.ContentLength is not { } count || count == length - from;
    }

    private void BeginPartial(long contentLength)
    {
        // Answers without a status (local files) begin here without BeginResponse.
        var held = _askedFrom > 0 && File.Exists(partialPath) ? _askedFrom : 0;
        try
        {
            if (held == 0)
            {
                _partial = new FileStream(partialPath, FileMode.Create, FileAccess.Write, FileShare.Read, 0);
            }
            else
            {
                _partial = new FileStream(partialPath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read, 0);
                // The rest goes right after the bytes asked for, whatever a torn write left beyond them.
                _partial.SetLength(held);
                _partial.Seek(held, SeekOrigin.Begin);
            }
            _partialWriter = new WritebackStream(_partial);
        }
        catch
        {
            _writeFailed = true;
            throw;
        }
        Interlocked.Exchange(ref _held, held);
        _check?.Begin(contentLength >= 0 ? held + contentLength : -1);
        if (held > 0 && _check != null)
            FeedHeldBytes(held);
    }

    // The check judges the whole file, so it reads the held bytes first.
    private void FeedHeldBytes(long held)
    {
        using var read = new FileStream(partialPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[1 << 20];
        var left = held;
        while (left > 0)
        {
            var n = read.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n <= 0)
                throw new IOException($"The kept part of '{path}' is shorter than recorded.");
            _check!.Receive(buffer.AsSpan(0, n));
            left -= n;
        }
    }

    private void CompletePartial()
    {
        try
        {
            _partial ??= new FileStream(partialPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1);
            // The one flush to the disk, before the name says the file is there: a crash or a power
            // cut then never leaves a file under its name whose bytes did not reach the disk. A full
            // disk may show only here: what fitted stays for a resume.
            _partial.Flush(flushToDisk: true);
        }
        catch
        {
            _writeFailed = true;
            throw;
        }
        var stream = _partial;
        _partial = null;
        _partialWriter = null;
        try
        {
            stream.Dispose();
            File.Move(partialPath, path, overwrite: true);
        }
        catch
        {
            // The whole body is there but cannot be put in place; asking for "the rest" would bring nothing.
            _writeFailed = true;
            _dropPartial = true;
            throw;
        }
        TryDelete(_validatorPath);
        ReleasePath();
    }

    private void FailPartial()
    {
        ClosePartial();
        // Nothing stale may stay under the file's own name.
        TryDelete(path);
        // A body that is not the file, or one without a validator to resume it by, is of no use later.
        var keep = !_dropPartial && (_hasValidator || (_askedFrom > 0 && File.Exists(_validatorPath)));
        if (!keep)
            DeletePartial(path);
        ReleasePath();
    }

    private void TakePath()
    {
        if (_inUse != null)
            return;
        SemaphoreSlim gate;
        lock (InUse)
        {
            if (!InUse.TryGetValue(path, out gate!))
                InUse[path] = gate = new SemaphoreSlim(1, 1);
        }
        // Bounded: a handler that never ends must not stop this file for good.
        if (gate.Wait(InUseWait))
            _inUse = gate;
    }

    private void ReleasePath()
    {
        var gate = _inUse;
        _inUse = null;
        gate?.Release();
    }

    private void ClosePartial()
    {
        var stream = _partial;
        _partial = null;
        _partialWriter = null;
        if (stream == null)
            return;
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The strong ETag, else the Last-Modified date as sent; none when the answer has neither.</summary>
    private static string? ValidatorOf(HttpResponseMessage response)
    {
        if (response.Headers.ETag is { IsWeak: false } tag)
            return tag.Tag;
        if (response.Content.Headers.LastModified is { } modified)
            return modified.ToUniversalTime().ToString("R", CultureInfo.InvariantCulture);
        return null;
    }

    private static string? ReadValidator(string validatorPath)
    {
        try
        {
            var text = File.Exists(validatorPath) ? File.ReadAllText(validatorPath).Trim() : "";
            // One header value, nothing that could end the header line.
            return text.Length is > 0 and < 512 && !text.Any(char.IsControl) ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
