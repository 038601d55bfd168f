using System.IO.Compression;
using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// Extracts one ZIP archive into a folder, at most one entry per frame, so the app stays responsive
/// while a large book package unpacks. The archive is opened once per extraction and closed when it
/// ends. Small entries are written in their frame on the main thread; a large one inflates on a
/// worker thread and completes in the first frame after it is written, so no frame waits for it.
/// Every entry is written under a temporary name and renamed into place; entries whose names would
/// land outside the folder are refused. An archive with encrypted entries, or with two entries
/// that would land on one path, is refused as a whole before anything is written.
/// </summary>
public class Zipper : Component
{
    /// <summary>Raised after each entry with the share of entries done (0 to 1).</summary>
    public delegate void ProgressHandler(float progress);

    /// <summary>Raised once after the last entry.</summary>
    public delegate void CompleteHandler(Zipper zipper);

    /// <summary>Raised when the archive cannot be opened or an entry cannot be extracted.</summary>
    public delegate void ErrorHandler(Zipper zipper, Exception exception);

    /// <summary>Bytes copied per read from a small entry into its file on the main thread.</summary>
    public const int CopyBufferSize = 4096;

    public string zipPath = "";
    public string outPath = "";

    /// <summary>Number (1-based) of the next entry to extract.</summary>
    public int fileIndex = 1;

    /// <summary>Number of entries in the archive, folders included.</summary>
    public int fileAmount;

    public bool unzipping;

    public event ProgressHandler? OnProgress;
    public event CompleteHandler? OnComplete;
    public event ErrorHandler? OnError;

    /// <summary>Names of the files extracted so far, in order: a name enters once its bytes are in place.</summary>
    public List<string> fileList = new();

    /// <summary>Entries larger than this (bytes, unpacked) inflate on a worker thread.</summary>
    public const long WorkerEntrySize = 512 * 1024;

    private readonly byte[] _buffer = new byte[CopyBufferSize];
    private ZipArchive? _archive;
    private Task? _job;
    private CancellationTokenSource? _jobStop;
    private Exception? _jobFailure;
    private string? _jobEntryName;

    protected override void Update()
    {
        if (!unzipping)
        {
            return;
        }
        // Frames keep coming while entries are left, also when the window would sleep.
        Engine.RequestFrame();
        if (_job != null)
        {
            if (!_job.IsCompleted)
            {
                return;
            }
            var failure = _jobFailure;
            var name = _jobEntryName;
            _job = null;
            _jobFailure = null;
            _jobEntryName = null;
            if (failure != null)
            {
                OnError?.Invoke(this, Describe(failure));
            }
            else if (name != null)
            {
                fileList.Add(name);
            }
            FinishEntry();
            return;
        }
        if (fileIndex > fileAmount)
        {
            unzipping = false;
            CloseArchive();
            OnComplete?.Invoke(this);
            return;
        }
        ExtractZipFile(zipPath, outPath, fileIndex);
        if (_job == null)
        {
            FinishEntry();
        }
    }

    protected override void OnDestroy() => CloseArchive();

    /// <summary>Starts extracting <paramref name="zipPath"/> into the folder <paramref name="outPath"/>, beginning with the next frame.</summary>
    public void Unzip(string zipPath, string outPath)
    {
        CloseArchive();
        this.zipPath = zipPath;
        this.outPath = outPath;
        try
        {
            _archive = ZipFile.Open(zipPath, ZipArchiveMode.Read, ZipEntryNameEncoding.Instance);
            ZipArchiveCheck.ThrowIfRefused(_archive, outPath);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            unzipping = false;
            CloseArchive();
            OnError?.Invoke(this, Describe(e));
            return;
        }
        fileIndex = 1;
        fileAmount = _archive.Entries.Count;
        unzipping = true;
    }

    /// <summary>Forgets the extracted names and removes the zipper at once.</summary>
    public void Remove()
    {
        fileList.Clear();
        unzipping = false;
        CloseArchive();
        SceneObject.DestroyImmediate(this);
    }

    private void FinishEntry()
    {
        // An error listener that removed the zipper ends the extraction here.
        if (IsDestroyed || !unzipping)
        {
            return;
        }
        OnProgress?.Invoke((float)fileIndex / fileAmount);
        fileIndex++;
    }

    private void ExtractZipFile(string zipPath, string outPath, int index)
    {
        try
        {
            var entry = _archive!.Entries[index - 1];
            if (!SafePath.TryCombineInside(outPath, entry.FullName, out var targetPath))
            {
                throw new InvalidDataException($"Archiveintrag \"{entry.FullName}\" abgelehnt: er läge außerhalb des Zielordners.");
            }
            if (ZipArchiveCheck.IsFolder(entry))
            {
                // An empty folder of the book is made, too.
                Directory.CreateDirectory(targetPath);
                return;
            }
            var folder = Path.GetDirectoryName(targetPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            if (entry.Length <= WorkerEntrySize)
            {
                WriteEntry(entry, targetPath, _buffer, CancellationToken.None);
                fileList.Add(entry.FullName);
                return;
            }
            // The archive is touched by the worker alone until it is done.
            var stop = _jobStop = new CancellationTokenSource();
            _jobEntryName = entry.FullName;
            _job = Task.Run(() =>
            {
                try
                {
                    WriteEntry(entry, targetPath, new byte[64 * 1024], stop.Token);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    _jobFailure = e;
                }
                finally
                {
                    Engine.RequestFrame();
                }
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            OnError?.Invoke(this, Describe(e));
        }
    }

    /// <summary>Closes the archive, once a worker still inflating from it has stopped.</summary>
    private void CloseArchive()
    {
        var archive = _archive;
        _archive = null;
        var job = _job;
        _job = null;
        _jobFailure = null;
        _jobEntryName = null;
        if (job is { IsCompleted: false })
        {
            _jobStop?.Cancel();
            job.ContinueWith(_ => archive?.Dispose(), TaskScheduler.Default);
        }
        else
        {
            archive?.Dispose();
        }
        _jobStop = null;
    }

    // The entry goes to a temporary name beside its target and is renamed into place, so an
    // interrupted extraction never leaves a truncated file under an entry's name. Unlike catalogue
    // files, entries are not forced to the disk one by one: that would cost a disk flush per frame,
    // and an archive that was not recorded as extracted is fetched and extracted again anyway.
    private static void WriteEntry(ZipArchiveEntry entry, string targetPath, byte[] buffer, CancellationToken stop)
    {
        var temporaryPath = $"{targetPath}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var input = entry.Open())
            using (var output = new FileStream(temporaryPath, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
                BufferSize = 0,
                PreallocationSize = entry.Length,
            }))
            {
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    stop.ThrowIfCancellationRequested();
                    output.Write(buffer, 0, read);
                }
            }
            File.Move(temporaryPath, targetPath, overwrite: true);
        }
        catch
        {
            // The temporary name is recognisable as such and harmless if it stays.
            LMFileManager.TryDeleteFile(temporaryPath);
            throw;
        }
    }

    // A full disk must read "Disk full" so that the dialog tells the reader to free space.
    private static Exception Describe(Exception e) =>
        StorageErrorText.IsDiskFull(e) ? new IOException(StorageErrorText.Describe(e), e) : e;
}
