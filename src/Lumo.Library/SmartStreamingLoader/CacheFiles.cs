using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Platform.Logging;
using Platform.Storage;

namespace LUMO.Library.SmartStreamingLoader;

/// <summary>
/// The files of the persistent cache folder. Each URI's body lives in a file named by its hash.
/// Beside it a small "&lt;hash&gt;.length" record holds the length and the SHA-256 of the body as it
/// arrived complete ("length\nsha256"): a body without it, of another length, or (checked on its
/// first use in a process) of other content, does not count as cached and is fetched again instead
/// of being handed out.
/// </summary>
/// <remarks>
/// Several processes may share the folder. A transfer writes to a download file of its own
/// ("&lt;hash&gt;.&lt;random&gt;.download"), then puts the record in place and renames the body over
/// the old one; both steps are atomic renames, so a reader sees an old or a new file, never half of
/// one. A reader that meets a new record before the new body finds the content does not match and
/// fetches the URI itself. Download and temporary files that nobody holds open and that have not
/// been written for a while were left by an interrupted run and are removed before the cache writes.
/// </remarks>
internal static partial class CacheFiles
{
    public const string LengthSuffix = ".length";

    private const string DownloadSuffix = ".download";

    /// <summary>How long an unheld file of the cache's own naming pattern must lie untouched to count as left behind.</summary>
    private static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(30);

    public static string BodyPath(string fileName) => Path.Combine(SmartStreamingCache.PERSISTENT_TEMP_PATH, fileName);

    public static string LengthPath(string fileName) => BodyPath(fileName) + LengthSuffix;

    /// <summary>A fresh download file for the URI's body, unique to this transfer.</summary>
    public static string NewDownloadPath(string fileName) => $"{BodyPath(fileName)}.{Guid.NewGuid():N}{DownloadSuffix}";

    /// <summary>The record beside the body: its length and content hash, or none when missing or unreadable.</summary>
    public static (long Length, string Hash)? ReadRecord(string fileName)
    {
        try
        {
            var lines = File.ReadAllText(LengthPath(fileName)).Split('\n');
            if (lines.Length == 2 && long.TryParse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture, out var length)
                && lines[1].Length == 64 && lines[1].All(char.IsAsciiHexDigit))
                return (length, lines[1]);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the URI's body is there with the length its record gives (the content is checked when read).</summary>
    public static bool IsIntact(string fileName)
    {
        var body = new FileInfo(BodyPath(fileName));
        return body.Exists && ReadRecord(fileName) is { } record && record.Length == body.Length;
    }

    /// <summary>The SHA-256 of <paramref name="bytes"/> as 64 lower-case hexadecimal digits.</summary>
    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The SHA-256 of the file's content.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string HashOfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>
    /// Makes sure the cache folder exists (a file in its place is moved aside) and removes what an
    /// interrupted run of any process left behind. Before every transfer.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be made.</exception>
    public static void PrepareFolder()
    {
        var folder = SmartStreamingCache.PERSISTENT_TEMP_PATH;
        if (File.Exists(folder))
            MoveAside(folder);
        Directory.CreateDirectory(folder);
        RemoveLeftovers(folder);
    }

    /// <summary>
    /// Puts a complete download in place as the URI's body: record first, then the body by rename.
    /// A folder standing where either file belongs is moved aside. A failure only costs a refetch later.
    /// </summary>
    public static bool Publish(string fileName, string downloadPath)
    {
        try
        {
            var length = new FileInfo(downloadPath).Length;
            var hash = HashOfFile(downloadPath);
            foreach (var path in new[] { LengthPath(fileName), BodyPath(fileName) })
                if (Directory.Exists(path))
                    MoveAside(path);
            AtomicFile.WriteAllText(LengthPath(fileName), length.ToString(CultureInfo.InvariantCulture) + "\n" + hash);
            File.Move(downloadPath, BodyPath(fileName), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cache file {fileName} could not be put in place: {e.Message}");
            DeleteQuietly(downloadPath);
            return false;
        }
    }

    /// <summary>Removes the URI's body and its record, so the next request fetches it again.</summary>
    public static void Drop(string fileName)
    {
        foreach (var path in new[] { LengthPath(fileName), BodyPath(fileName) })
        {
            try
            {
                if (Directory.Exists(path))
                    MoveAside(path);
                else
                    File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cache file {path} could not be deleted: {e.Message}");
            }
        }
    }

    public static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Whether <paramref name="name"/> is one of the cache's own download or temporary files.</summary>
    public static bool IsOwnLeftoverName(string name) => LeftoverPattern().IsMatch(name);

    /// <summary>
    /// Renames what stands in the way to "&lt;name&gt;.aside-&lt;random&gt;", so a folder that should be a
    /// file (or a file that should be the folder) costs one fetch, not every fetch for ever. Nothing
    /// of it is deleted: it may be someone's.
    /// </summary>
    private static void MoveAside(string path)
    {
        var aside = $"{path}.aside-{Guid.NewGuid():N}";
        if (Directory.Exists(path))
            Directory.Move(path, aside);
        else
            File.Move(path, aside);
        Log.Warning($"Streaming cache: {path} was in the way and was moved to {aside}.");
    }

    private static void RemoveLeftovers(string folder)
    {
        string[] names;
        try
        {
            names = Directory.GetFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        // File times are wall-clock times, so their age is measured against the wall clock.
        var now = TimeProvider.System.GetUtcNow().UtcDateTime;
        foreach (var path in names)
        {
            if (!IsOwnLeftoverName(Path.GetFileName(path)))
                continue;
            try
            {
                if (now - File.GetLastWriteTimeUtc(path) < StaleAfter || IsHeldOpen(path))
                    continue;
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Taken by its owner a moment ago, or gone already: not ours to worry about.
            }
        }
    }

    /// <summary>
    /// Whether a transfer still writes the file: writers hold it with an exclusive lock, which an
    /// exclusive open cannot take while they live.
    /// </summary>
    private static bool IsHeldOpen(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException) when (File.Exists(path))
        {
            return true;
        }
    }

    // "<MD5>.<random>.download", and the temporary files of the atomic writes of bodies, records and downloads.
    [GeneratedRegex(@"^[0-9A-F]{32}(?:(?:\.length)?\.[0-9a-f]{32}\.tmp|\.[0-9a-f]{32}\.download(?:\.[0-9a-f]{32}\.tmp)?)$")]
    private static partial Regex LeftoverPattern();
}
