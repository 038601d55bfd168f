namespace LUMO.Readlet;

/// <summary>
/// The sentences the app composes around a number (download questions, the new-books hint). Each
/// part is a text of the table, so that a product profile can reword it; the app's own wording
/// stands in when the table lacks the text.
/// </summary>
public static class ReaderTexts
{
    /// <summary>The placeholder of a sentence that the size in MB replaces.</summary>
    public const string SizePlaceholder = "XXX";

    public const string DownloadSize = "downloadSize";
    public const string DownloadMissing = "downloadMissing";
    public const string DownloadWifi = "downloadWifi";
    public const string DownloadAskStart = "downloadAskStart";
    public const string DownloadAskMissing = "downloadAskMissing";
    public const string UpdateAvailable = "updateAvailable";
    public const string NewBooksHint = "newBooksHint";
    public const string Retry = "retry";

    private static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal)
    {
        [DownloadSize] = "Die Downloadgröße der Inhalte beträgt XXX.",
        [DownloadMissing] = "Es fehlen Inhalte zu diesem Buch.",
        [DownloadWifi] = "Eine WLAN Verbindung ist zu empfehlen.",
        [DownloadAskStart] = "Möchten Sie den Download jetzt starten?",
        [DownloadAskMissing] = "Sollen die Inhalte geladen werden?",
        [UpdateAvailable] = "Für die Inhalte dieses Buches ist ein Update vorhanden. Die Downloadgröße beträgt XXX.",
        [NewBooksHint] = "Neue Bücher sind da! Sie stehen jetzt im Regal.",
        [Retry] = "Erneut versuchen",
    };

    /// <summary>The table's text for <paramref name="id"/>, else the app's own wording.</summary>
    public static string Get(string id) => Language.GetText(id) ?? Defaults.GetValueOrDefault(id, "");

    /// <summary>The text with its placeholder replaced by the size, unit held to the number.</summary>
    public static string WithSize(string id, float sizeInMB) =>
        Get(id).Replace(SizePlaceholder, ReaderNumbers.MB(sizeInMB), StringComparison.Ordinal);

    /// <summary>Joins sentences with one space, leaving out empty ones.</summary>
    public static string Sentences(params string[] parts) =>
        string.Join(' ', parts.Where(p => p.Length > 0));

    /// <summary>The download advice for sizes above 2 MB, or nothing.</summary>
    public static string WifiAdvice(float sizeInMB) => sizeInMB > 2f ? Get(DownloadWifi) : "";
}
