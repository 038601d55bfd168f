using System.IO.Compression;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// What makes a whole archive unfit to extract, found from its directory before any entry is
/// written: an encrypted entry (the app has no password to open it), or two entries that would
/// land on one path, so that one would silently replace the other.
/// </summary>
internal static class ZipArchiveCheck
{
    /// <exception cref="InvalidDataException">The archive is refused, with a message naming the entry.</exception>
    public static void ThrowIfRefused(ZipArchive archive, string outPath)
    {
        // Paths compare without case: a book's archive must unpack the same on every reader's disk.
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outPath));
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var folders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in archive.Entries)
        {
            if (entry.IsEncrypted)
                throw new InvalidDataException($"Archiveintrag \"{entry.FullName}\" ist verschlüsselt und kann nicht entpackt werden.");
            // Names that would climb out of the folder are refused one by one while extracting.
            if (!SafePath.TryCombineInside(outPath, entry.FullName, out var path))
                continue;
            path = Path.TrimEndingDirectorySeparator(path);
            if (IsFolder(entry))
            {
                folders.TryAdd(path, entry.FullName);
            }
            else if (!files.TryAdd(path, entry.FullName))
            {
                throw Collision(files[path], entry.FullName);
            }
            for (var parent = Path.GetDirectoryName(path); !string.IsNullOrEmpty(parent) && parent.Length > root.Length; parent = Path.GetDirectoryName(parent))
                folders.TryAdd(parent, entry.FullName);
        }
        foreach (var (path, name) in files)
        {
            if (folders.TryGetValue(path, out var folderName))
                throw Collision(name, folderName);
        }
    }

    public static bool IsFolder(ZipArchiveEntry entry) =>
        entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');

    private static InvalidDataException Collision(string first, string second) =>
        new($"Archiveinträge \"{first}\" und \"{second}\" ergäben dieselbe Datei; das Archiv wird nicht entpackt.");
}
