using Platform.Logging;
using Platform.Storage;

namespace LUMO.Readlet;

// Giving up a stored file that turned out to be damaged, so that the next update fetches it again.
public partial class ContentManager
{
    /// <summary>
    /// Discards a stored file of the covers or of a book that could not be decoded (a cover picture,
    /// a page preview, an audio file): the file is deleted, and every archive of its folder's stored
    /// catalogue that extracts into a folder holding the file stops counting as extracted (its name
    /// leaves the zip ledger). The presence tests then see the file, or its archive, missing, and the
    /// next update of that folder fetches it again. Main thread.
    /// </summary>
    /// <param name="path">The file's full path inside a catalogue folder of the data folder (for a book entry: the book folder followed by its file name).</param>
    /// <returns>False when the path lies in no catalogue folder of the data folder (nothing is touched) or the file could not be deleted.</returns>
    public static bool DiscardDamagedFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!TryFindCatalogueFolder(path, out var folder, out var full))
        {
            Log.Warning("Beschädigte Datei liegt nicht im Inhaltsordner und wird nicht verworfen: " + path);
            return false;
        }
        Log.Warning("Beschädigte Datei wird verworfen und beim nächsten Update neu geladen: " + full);
        var deleted = LMFileManager.TryDeleteFile(full);
        if (!deleted)
            Log.Error("Beschädigte Datei konnte nicht gelöscht werden: " + full);
        return ForgetArchivesHolding(folder, full) && deleted;
    }

    /// <summary>The catalogue folder (covers or a book, ending in a separator) that holds <paramref name="path"/>.</summary>
    private static bool TryFindCatalogueFolder(string path, out string folder, out string full)
    {
        folder = "";
        full = "";
        string data;
        try
        {
            full = Path.GetFullPath(path);
            data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(DataFolders.DataPath)) + Path.DirectorySeparatorChar;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        if (!full.StartsWith(data, StringComparison.Ordinal))
            return false;
        var separator = full.IndexOf(Path.DirectorySeparatorChar, data.Length);
        if (separator < 0 || separator == full.Length - 1)
            return false;
        folder = full[..(separator + 1)];
        return true;
    }

    /// <summary>Removes from the ledger of <paramref name="folder"/> every archive whose extraction folder holds <paramref name="file"/>; false when the ledger cannot be written.</summary>
    private static bool ForgetArchivesHolding(string folder, string file)
    {
        var issue = ReadStoredIssue(folder);
        if (issue == null)
            return true;
        var files = issue.resourcesList.SelectMany(r => r.filesList).ToList();
        // A plain file of the catalogue is missed by the presence tests once it is gone.
        if (files.Exists(f => !Issue.CheckIfFileIsZipFile(f.fileName) && folder + f.fileName == file))
            return true;
        var archives = files.Where(f => Issue.CheckIfFileIsZipFile(f.fileName)).ToList();
        // The archives with the deepest extraction folder that holds the file are the ones it came
        // from; one extracted into the folder itself holds everything only when no other does.
        var candidates = archives
            .Select(f => (f.fileName, Folder: ExtractionFolder(folder, f)))
            .Where(c => c.Folder != null && file.StartsWith(c.Folder, StringComparison.Ordinal))
            .ToList();
        if (candidates.Count == 0)
            return true;
        var deepest = candidates.Max(c => c.Folder!.Length);
        var holding = candidates.Where(c => c.Folder!.Length == deepest).Select(c => c.fileName).ToHashSet(StringComparer.Ordinal);
        try
        {
            // Without a ledger every archive counts as extracted; written now, the others keep counting so.
            var ledger = File.Exists(folder + LedgerFileName)
                ? GetSuccessfullyDownloadedZipFiles(folder)
                : archives.Select(f => f.fileName).Distinct(StringComparer.Ordinal).ToList();
            if (ledger.RemoveAll(holding.Contains) == 0 && File.Exists(folder + LedgerFileName))
                return true;
            SaveSuccessfullyDownloadedZipFiles(folder, ledger);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Zip-Liste konnte nicht geschrieben werden: " + e.Message);
            return false;
        }
    }

    /// <summary>The folder (ending in a separator) the archive extracts into, or null when its folders lead outside.</summary>
    private static string? ExtractionFolder(string folder, ResourceFile archive)
    {
        var additional = archive.resource?.additionalJSONData;
        var extractFolder = folder;
        foreach (var level in new[] { ContentJSONParser.GetZipTargetFolderFromZipData(additional), ContentJSONParser.GetZipExtractFolderFromZipData(additional) })
        {
            if (level.Length == 0)
                continue;
            if (!SafePath.TryCombineInside(extractFolder, level, out var inside))
                return null;
            extractFolder = Path.TrimEndingDirectorySeparator(inside) + Path.DirectorySeparatorChar;
        }
        return extractFolder;
    }
}
