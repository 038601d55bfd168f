using System.Globalization;
using Platform.Logging;
using Platform.Storage;

namespace LUMO.Library.SmartStreamingLoader;

/// <summary>
/// The files of the persistent cache folder. Each URI's body lives in a file named by its hash, put
/// in place whole (temporary name, rename). Beside it a small "&lt;hash&gt;.length" file records the
/// length the body had when it arrived complete: a body without it, or of another length (cut short
/// by a crash before it reached the disk, or damaged later), does not count as cached and is fetched
/// again instead of being handed out.
/// </summary>
internal static class CacheFiles
{
    public const string LengthSuffix = ".length";

    public static string BodyPath(string fileName) => Path.Combine(SmartStreamingCache.PERSISTENT_TEMP_PATH, fileName);

    public static string LengthPath(string fileName) => BodyPath(fileName) + LengthSuffix;

    /// <summary>Whether the URI's body is there whole.</summary>
    public static bool IsIntact(string fileName)
    {
        var body = new FileInfo(BodyPath(fileName));
        if (!body.Exists)
            return false;
        try
        {
            var recorded = File.ReadAllText(LengthPath(fileName));
            return long.TryParse(recorded, NumberStyles.None, CultureInfo.InvariantCulture, out var length) && length == body.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Records the length of a body that has just arrived complete. A failure only costs a refetch later.</summary>
    public static void MarkComplete(string fileName)
    {
        try
        {
            var length = new FileInfo(BodyPath(fileName)).Length;
            AtomicFile.WriteAllText(LengthPath(fileName), length.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cache file {fileName} could not be marked complete: {e.Message}");
            Drop(fileName);
        }
    }

    /// <summary>Removes the URI's body and its record, so the next request fetches it again.</summary>
    public static void Drop(string fileName)
    {
        foreach (var path in new[] { LengthPath(fileName), BodyPath(fileName) })
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cache file {path} could not be deleted: {e.Message}");
            }
        }
    }
}
