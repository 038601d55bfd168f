/*
 * Turns the library's list of app versions into finished answers keyed by relative address. Read
 * parses the list and checks the names, version and download address of each branch, then stores
 * two answers per branch: a small JSON object and the HTML page that Page assembles. The first bad
 * entry ends the call with a LibraryFormatException, so a caller gets the complete set or nothing.
 * No state is kept between calls, so an edited list takes effect only when Read runs again.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentServer.Library;

/// <summary>
/// The download server for test builds of the apps, answered from "apps.json": for every app and
/// branch, "api/{app}/{branch}/latest" gives {"latestVersion": "1.4.0"} and
/// "apps/{app}/{branch}/latest" the download page. Both are fixed bytes, whatever the address the
/// server is reached by, so a static copy answers the same.
/// </summary>
internal static class AppVersions
{
    public const string FileName = "apps.json";
    public const string ApiPrefix = "api/";
    public const string PagePrefix = "apps/";
    public const string Latest = "latest";

    public const string JsonContentType = "application/json; charset=utf-8";
    public const string PageContentType = "text/html; charset=utf-8";

    /// <summary>
    /// Comments and trailing commas are tolerated because the list is written by hand. Unknown
    /// members are refused, so a misspelt "downloadURL" raises a JsonException instead of silently
    /// giving a page without a link.
    /// </summary>
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public static string ApiAddress(string app, string branch) => $"{ApiPrefix}{app}/{branch}/{Latest}";

    public static string PageAddress(string app, string branch) => $"{PagePrefix}{app}/{branch}/{Latest}";

    /// <summary>The answers of the library's "apps.json" by relative address; empty when the library has none.</summary>
    /// <exception cref="LibraryFormatException">The file is there but not usable.</exception>
    public static IReadOnlyDictionary<string, FixedAnswer> Read(string library)
    {
        var answers = new Dictionary<string, FixedAnswer>(StringComparer.Ordinal);
        string path = Path.Combine(library, FileName);
        if (!File.Exists(path))
            return answers;
        AppVersionsDefinition? definition;
        try
        {
            definition = JsonSerializer.Deserialize<AppVersionsDefinition>(File.ReadAllBytes(path), ReadOptions);
        }
        catch (JsonException e)
        {
            throw new LibraryFormatException($"{path} is not a valid list of app versions: {e.Message}", e);
        }
        // A file holding just the JSON literal null gives a null definition, and an app may have
        // null instead of branches; both count as empty and add no answers.
        foreach (var (app, branches) in definition?.Apps ?? [])
        {
            // Names are checked before they become address segments. With "/" allowed, app "a/b"
            // with branch "c" and app "a" with branch "b/c" would share one address, and the later
            // would replace the earlier.
            LibraryNames.CheckFileName(app, $"{FileName}, app");
            foreach (var (branch, entry) in branches ?? [])
            {
                string where = $"{FileName}, app {app}, branch {branch}";
                LibraryNames.CheckFileName(branch, $"{FileName}, app {app}, branch");
                if (entry is null || !IsVersion(entry.LatestVersion))
                    throw new LibraryFormatException($"{where}: \"latestVersion\" must be two to four dot-separated numbers, e.g. \"1.4.0\".");
                // Stays null when no address is given, which is valid: Page then says that the
                // version cannot be downloaded yet. An address that is present must be absolute,
                // so "files/app.apk" is refused.
                Uri? download = null;
                if (entry.DownloadUrl is not null
                    && (!Uri.TryCreate(entry.DownloadUrl, UriKind.Absolute, out download) || download.Scheme is not ("http" or "https")))
                    throw new LibraryFormatException($"{where}: \"downloadUrl\" must be an http or https address.");

                var version = new JsonObject { ["latestVersion"] = entry.LatestVersion };
                answers[ApiAddress(app, branch)] = new FixedAnswer(JsonContentType, LibraryBuilder.Serialize(version));
                answers[PageAddress(app, branch)] = new FixedAnswer(PageContentType, Page(app, branch, entry.LatestVersion, entry.Notes, download));
            }
        }
        return answers;
    }

    /// <summary>What the version checker can compare: two to four dot-separated non-negative integers.</summary>
    private static bool IsVersion(string text)
    {
        // NumberStyles.None admits digits only, so signs and spaces fail, as does a part above
        // int.MaxValue. "1.4.0" gives three valid parts; "1" has too few, and "1..2" fails on its
        // empty middle part.
        string[] parts = text.Split('.');
        return parts.Length is >= 2 and <= 4
            && parts.All(p => p.Length > 0 && int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _));
    }

    /// <summary>Text as page text: markup characters escaped, umlauts kept as they are (the page is UTF-8).</summary>
    private static string Html(string text) => text
        .Replace("&", "&amp;", StringComparison.Ordinal)
        .Replace("<", "&lt;", StringComparison.Ordinal)
        .Replace(">", "&gt;", StringComparison.Ordinal)
        .Replace("\"", "&quot;", StringComparison.Ordinal)
        .Replace("'", "&#39;", StringComparison.Ordinal);

    /// <summary>
    /// Builds the page by plain concatenation, so each value from the list must go through Html
    /// exactly once before it is appended. Html replaces "&amp;" first; done last, it would turn
    /// the "&amp;lt;" made from "&lt;" into "&amp;amp;lt;".
    /// </summary>
    private static byte[] Page(string app, string branch, string version, string? notes, Uri? download)
    {
        string title = Html($"{app} {version}");
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"de\">\n<head>\n<meta charset=\"utf-8\">\n");
        html.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        html.Append("<title>").Append(title).Append("</title>\n");
        // The escaped link serves both the immediate refresh in the head and the visible anchor in
        // the body, which remains for browsers that do not follow the refresh.
        string? link = download is null ? null : Html(download.AbsoluteUri);
        if (link is not null)
            html.Append("<meta http-equiv=\"refresh\" content=\"0; url=").Append(link).Append("\">\n");
        html.Append("</head>\n<body>\n<h1>").Append(title).Append("</h1>\n");
        html.Append("<p>Zweig: ").Append(Html(branch)).Append("</p>\n");
        if (!string.IsNullOrWhiteSpace(notes))
            html.Append("<p>").Append(Html(notes)).Append("</p>\n");
        html.Append(link is null
            ? "<p>Diese Version steht noch nicht zum Herunterladen bereit.</p>\n"
            : $"<p><a href=\"{link}\">Version {Html(version)} herunterladen</a></p>\n");
        html.Append("</body>\n</html>\n");
        return Encoding.UTF8.GetBytes(html.ToString());
    }
}
