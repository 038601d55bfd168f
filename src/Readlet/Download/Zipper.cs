using System.IO.Compression;
using Platform;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// Extracts one ZIP archive into a folder, one entry per frame on the main thread, so the app stays
/// responsive while a large book package unpacks. The archive is opened afresh for every entry and
/// closed again, so nothing holds the file between frames. Every entry is written under a temporary
/// name and renamed into place; entries whose names would land outside the folder are refused.
/// </summary>
public class Zipper : Component
{
    /// <summary>Raised after each entry with the share of entries done (0 to 1).</summary>
    public delegate void ProgressHandler(float progress);

    /// <summary>Raised once after the last entry.</summary>
    public delegate void CompleteHandler(Zipper zipper);

    /// <summary>Raised when the archive cannot be opened or an entry cannot be extracted.</summary>
    public delegate void ErrorHandler(Zipper zipper, Exception exception);

    /// <summary>Bytes copied per read from an entry into its file.</summary>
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

    /// <summary>Names of the entries extracted so far, in order.</summary>
    public List<string> fileList = new();

    private readonly byte[] _buffer = new byte[CopyBufferSize];

    protected override void Update()
    {
        if (!unzipping)
        {
            return;
        }
        if (fileIndex > fileAmount)
        {
            unzipping = false;
            OnComplete?.Invoke(this);
            return;
        }
        ExtractZipFile(zipPath, outPath, fileIndex);
        // An error listener that removed the zipper ends the extraction here.
        if (IsDestroyed || !unzipping)
        {
            return;
        }
        OnProgress?.Invoke((float)fileIndex / fileAmount);
        fileIndex++;
    }

    /// <summary>Starts extracting <paramref name="zipPath"/> into the folder <paramref name="outPath"/>, beginning with the next frame.</summary>
    public void Unzip(string zipPath, string outPath)
    {
        this.zipPath = zipPath;
        this.outPath = outPath;
        int entries;
        try
        {
            using var archive = ZipFile.OpenRead(zipPath);
            entries = archive.Entries.Count;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            unzipping = false;
            OnError?.Invoke(this, Describe(e));
            return;
        }
        fileIndex = 1;
        fileAmount = entries;
        unzipping = true;
    }

    /// <summary>Forgets the extracted names and removes the zipper at once.</summary>
    public void Remove()
    {
        fileList.Clear();
        unzipping = false;
        SceneObject.DestroyImmediate(this);
    }

    private void ExtractZipFile(string zipPath, string outPath, int index)
    {
        try
        {
            using var archive = ZipFile.OpenRead(zipPath);
            var entry = archive.Entries[index - 1];
            if (IsDirectory(entry))
            {
                return;
            }
            if (!SafePath.TryCombineInside(outPath, entry.FullName, out var targetPath))
            {
                throw new InvalidDataException($"Archiveintrag \"{entry.FullName}\" abgelehnt: er läge außerhalb des Zielordners.");
            }
            fileList.Add(entry.FullName);
            var folder = Path.GetDirectoryName(targetPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            WriteEntry(entry, targetPath);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            OnError?.Invoke(this, Describe(e));
        }
    }

    // The entry goes to a temporary name beside its target and is renamed into place, so an
    // interrupted extraction never leaves a truncated file under an entry's name. Unlike catalogue
    // files, entries are not forced to the disk one by one: that would cost a disk flush per frame,
    // and an archive that was not recorded as extracted is fetched and extracted again anyway.
    private void WriteEntry(ZipArchiveEntry entry, string targetPath)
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
                while ((read = input.Read(_buffer, 0, _buffer.Length)) > 0)
                {
                    output.Write(_buffer, 0, read);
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

    private static bool IsDirectory(ZipArchiveEntry entry) =>
        entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');

    // A full disk must read "Disk full" so that the dialog tells the reader to free space.
    private static Exception Describe(Exception e) =>
        StorageErrorText.IsDiskFull(e) ? new IOException(StorageErrorText.Describe(e), e) : e;
}
