using System.Globalization;
using System.Text.Json;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// Where a reader left a book: the page shown, the entry last played and how far, and a stamp of
/// that entry's file (its size and time of writing), so that an update that replaced the file
/// forgets the place and one that left it alone keeps it. Kept in the settings, one key per book.
/// </summary>
public sealed record ReadingPlace(string Page, string File, float Seconds, string Stamp)
{
    public const string PrefsKeyPrefix = "readingPlace_";

    public static ReadingPlace? Load(string issueId)
    {
        var text = Prefs.GetString(PrefsKeyPrefix + issueId);
        if (text.Length == 0) return null;
        try
        {
            var place = JsonSerializer.Deserialize<ReadingPlace>(text);
            return place is { Page: not null, File: not null, Stamp: not null } && float.IsFinite(place.Seconds) && place.Seconds >= 0 ? place : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static void Save(string issueId, ReadingPlace place) =>
        Prefs.SetString(PrefsKeyPrefix + issueId, JsonSerializer.Serialize(place));

    public static void Forget(string issueId) => Prefs.DeleteKey(PrefsKeyPrefix + issueId);

    /// <summary>The stamp of the file at <paramref name="path"/>; empty when there is none.</summary>
    public static string StampOf(string? path)
    {
        if (path == null) return "";
        var info = new System.IO.FileInfo(path);
        if (!info.Exists) return "";
        return info.Length.ToString(CultureInfo.InvariantCulture) + "@" + info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture);
    }
}
