using System.IO.Compression;

namespace ContentServer.Library;

/// <summary>
/// Builds a package's ZIP so that the same folder always gives the same bytes: entries in ordinal
/// order of their "/"-separated paths, one fixed timestamp, no directory entries and no file
/// attributes from the disk. Media that is compressed already is stored, everything else deflated.
/// </summary>
internal static class DeterministicZip
{
    /// <summary>The timestamp of every entry (ZIP times have no zone and start in 1980).</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static readonly HashSet<string> StoredExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".mp3", ".jpg", ".jpeg", ".png", ".zip", ".ogg", ".m4a", ".mp4", ".gif", ".webp",
    };

    /// <param name="entries">Entry name ("/"-separated) and source file, already in entry order.</param>
    public static void Write(Stream output, IReadOnlyList<(string Name, string SourcePath)> entries)
    {
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var (name, sourcePath) in entries)
        {
            var level = StoredExtensions.Contains(Path.GetExtension(name)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
            var entry = archive.CreateEntry(name, level);
            entry.LastWriteTime = EntryTime;
            entry.ExternalAttributes = 0;
            using var target = entry.Open();
            using var source = new FileStream(sourcePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            source.CopyTo(target, 1 << 16);
        }
    }
}
