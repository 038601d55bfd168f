/*
 * Turns catalogue text into an Issue with its resources and files, and reads single strings out of
 * a resource's "additionalData". A catalogue passes from TryParse to ReadIssue, which hands each
 * resource element to ReadResource, and that builds its files with MakeFile. The "additionalData"
 * object is stored on the resource as raw JSON text, and the string getters parse that text again
 * on each call. Values that are missing or of the wrong type become "" or 0, while a broken outer
 * structure makes the whole result null. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace LUMO.Readlet;

/// <summary>Reads catalogue JSON into <see cref="Issue"/> and the free-form "additionalData" of a resource.</summary>
public static class ContentJSONParser
{
    internal const string ParseErrorLogLine = "Error while parsing JSON";

    private const char ByteOrderMark = '\uFEFF';

    /// <summary>
    /// The catalogue in <paramref name="jsonString"/>, or null when the text is not JSON (logged as
    /// "Error while parsing JSON"), has no "issue" object, or lists a resource that is not an object.
    /// </summary>
    public static Issue? ParseJSONStringToIssue(string? jsonString) => ParseJSONStringToIssue(jsonString, ContentLog.Error);

    public static Issue? ParseJSONStringToIssue(string? jsonString, Action<string> logError)
    {
        // A missing sink is refused at once, not only when a parse happens to fail.
        ArgumentNullException.ThrowIfNull(logError);
        // The document is disposed when this method returns, so the Issue may hold only copied
        // strings and numbers, never a JsonElement.
        using var document = TryParse(jsonString);
        if (document == null)
        {
            // Null text lands here too. A null that comes from ReadIssue below is returned without
            // a log line.
            logError(ParseErrorLogLine);
            return null;
        }
        return ReadIssue(document.RootElement);
    }

    /// <summary>The number under <paramref name="key"/> truncated toward zero (saturating); 0 when missing or not a number.</summary>
    public static int GetIntFromJSONObject(JsonElement jsonObject, string key)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object, and
        // ReadResource passes "downloadInfo" without checking it. A number in quotes, such as
        // "12", counts as not a number and gives 0.
        if (jsonObject.ValueKind != JsonValueKind.Object
            || !jsonObject.TryGetProperty(key, out var value)
            || value.ValueKind != JsonValueKind.Number)
        {
            return 0;
        }
        // Reading as double accepts fractions and exponents that an integer read would reject: 3.7
        // gives 3 and 1e3 gives 1000.
        var number = value.TryGetDouble(out var parsed)
            ? parsed
            : double.Parse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
        return TruncateToInt32(number);
    }

    /// <summary>The text after the last "/", or the whole text when it has none.</summary>
    public static string GetFileNameFromPath(string path)
    {
        // "covers/a.jpg" gives "a.jpg"; a path that ends in "/" gives "".
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>
    /// Only the exact text "&lt;br&gt;" becomes a line break; "&lt;br/&gt;" or "&lt;BR&gt;" stays
    /// as it is.
    /// </summary>
    public static string GetCoverButtonLabelFromAdditionalJSONString(string? jsonString)
        => ParseSignToLineBreaksInString(ReadAdditionalString(jsonString, "bookInfo", "coverButtonLabel"), "<br>");

    public static string GetBookAboutTitleFromAdditionalJSONString(string? jsonString)
        => ParseSignToLineBreaksInString(ReadAdditionalString(jsonString, "bookInfo", "bookAboutTitle"), "<br>");

    public static string GetBookAboutFromAdditionalJSONString(string? jsonString)
        => ParseSignToLineBreaksInString(ReadAdditionalString(jsonString, "bookInfo", "bookAbout"), "<br>");

    /// <summary>The folder inside the book folder where an archive of the resource is saved; "" when none is given.</summary>
    public static string GetZipTargetFolderFromZipData(string? jsonString)
        => ReadAdditionalString(jsonString, "zipData", "targetFolder");

    /// <summary>The folder inside the target folder into which the archive is extracted; "" when none is given.</summary>
    public static string GetZipExtractFolderFromZipData(string? jsonString)
        => ReadAdditionalString(jsonString, "zipData", "extractFolder");

    /// <summary>Every <paramref name="replaceSign"/> in <paramref name="text"/> replaced by "\n"; an empty sign changes nothing.</summary>
    public static string ParseSignToLineBreaksInString(string text, string replaceSign)
        => string.IsNullOrEmpty(replaceSign) || string.IsNullOrEmpty(text) ? text : text.Replace(replaceSign, "\n", StringComparison.Ordinal);

    private static JsonDocument? TryParse(string? jsonString)
    {
        // Null has to leave before its length is read. An empty string goes on and ends in the
        // JsonException below, with the same null result.
        if (jsonString == null)
        {
            return null;
        }
        // A catalogue saved by an editor may start with a byte-order mark; it is not part of the JSON.
        var text = jsonString.Length > 0 && jsonString[0] == ByteOrderMark ? jsonString[1..] : jsonString;
        try
        {
            // Parsed with the default options, so comments and trailing commas count as errors.
            // The caller owns the document and must dispose it.
            return JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Issue? ReadIssue(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("issue", out var issueElement)
            || issueElement.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var issue = new Issue
        {
            version = GetIntFromJSONObject(issueElement, "version"),
            issueId = GetIntFromJSONObject(issueElement, "id"),
            title = GetString(issueElement, "title"),
        };
        // An issue without a "resources" array is still valid and keeps the list it was created
        // with.
        if (!issueElement.TryGetProperty("resources", out var resources) || resources.ValueKind != JsonValueKind.Array)
        {
            return issue;
        }

        issue.resourcesList = new List<Resource>(resources.GetArrayLength());
        foreach (var element in resources.EnumerateArray())
        {
            // One bad element rejects the whole catalogue, so a caller never gets a list with
            // silent gaps.
            if (element.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            issue.resourcesList.Add(ReadResource(element));
        }
        return issue;
    }

    private static Resource ReadResource(JsonElement element)
    {
        var additionalJSONData = "";
        var issueDownloadSizeKB = 0;
        var resourceDownloadSizeKB = 0;
        if (element.TryGetProperty("additionalData", out var additionalData) && additionalData.ValueKind == JsonValueKind.Object)
        {
            // When there is no such object the text stays "", which does not parse, so the string
            // getters then return "" as well.
            additionalJSONData = additionalData.GetRawText();
            if (additionalData.TryGetProperty("downloadInfo", out var downloadInfo))
            {
                issueDownloadSizeKB = GetIntFromJSONObject(downloadInfo, "issueDownloadSizeInKB");
                resourceDownloadSizeKB = GetIntFromJSONObject(downloadInfo, "resourceDownloadSizeInKB");
            }
        }

        var type = GetString(element, "type");
        var version = GetIntFromJSONObject(element, "version");
        var id = GetString(element, "id");

        // The match is case-sensitive, and any other type is read as a plain resource. Only covers
        // carry an issue id and the "issueDownloadSizeInKB" value.
        if (type == "cover")
        {
            var cover = new CoverResource
            {
                title = id,
                additionalJSONData = additionalJSONData,
                version = version,
                issueId = GetIntFromJSONObject(element, "issueId"),
                contentDownloadSizeKB = issueDownloadSizeKB,
                downloadSizeKB = resourceDownloadSizeKB,
            };
            // The file points back to its cover, so the cover must exist first. A cover without
            // "preview" still gets one file, with an empty path.
            cover.filesList.Add(MakeFile(cover, GetString(element, "preview"), ""));
            return cover;
        }

        var resource = new Resource
        {
            title = id,
            additionalJSONData = additionalJSONData,
            version = version,
            downloadSizeKB = resourceDownloadSizeKB,
        };
        // "resource" may be an array of addresses or a single string; the else branch covers the
        // string and also a missing value, which gives one file with an empty path.
        if (element.TryGetProperty("resource", out var addresses) && addresses.ValueKind == JsonValueKind.Array)
        {
            var hasTitles = element.TryGetProperty("resourceTitle", out var titles) && titles.ValueKind == JsonValueKind.Array;
            var titleCount = hasTitles ? titles.GetArrayLength() : 0;
            resource.filesList = new List<ResourceFile>(addresses.GetArrayLength());
            var index = 0;
            foreach (var address in addresses.EnumerateArray())
            {
                // Titles pair with addresses by position. With three addresses and two titles the
                // third file gets "", and a count of 0 keeps the unset titles element from being
                // indexed.
                var fileTitle = index < titleCount ? StringOrEmpty(titles[index]) : "";
                resource.filesList.Add(MakeFile(resource, StringOrEmpty(address), fileTitle));
                index++;
            }
        }
        else
        {
            resource.filesList.Add(MakeFile(resource, GetString(element, "resource"), GetString(element, "resourceTitle")));
        }
        return resource;
    }

    private static ResourceFile MakeFile(Resource owner, string address, string fileTitle)
    {
        // Backslashes must go before the name is cut off, so that the path and the file name
        // agree: "covers\/a.jpg" gives the path "covers/a.jpg" and the name "a.jpg".
        var filePath = RemoveBackslashes(address);
        return new ResourceFile
        {
            title = fileTitle,
            fileName = GetFileNameFromPath(filePath),
            filePath = filePath,
            resource = owner,
        };
    }

    private static string ReadAdditionalString(string? jsonString, string objectName, string key)
    {
        using var document = TryParse(jsonString);
        // Text that does not parse gives "" here without being logged, unlike a catalogue.
        if (document == null
            || document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty(objectName, out var section))
        {
            return "";
        }
        return GetString(section, key);
    }

    private static string GetString(JsonElement jsonObject, string key)
    {
        // TryGetProperty throws on a non-object, and ReadAdditionalString passes its section
        // unchecked, so the kind is tested first.
        if (jsonObject.ValueKind != JsonValueKind.Object || !jsonObject.TryGetProperty(key, out var value))
        {
            return "";
        }
        return StringOrEmpty(value);
    }

    /// <summary>
    /// Numbers, booleans and null are not converted: an "id" written as 12 without quotes reads as
    /// "".
    /// </summary>
    private static string StringOrEmpty(JsonElement value)
        => value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    // Addresses arrive with escaped slashes from some servers; the backslashes left over after JSON
    // unescaping are dropped, as LMUtils.UnEscape does for catalogue texts.
    private static string RemoveBackslashes(string address)
        => address.Contains('\\') ? address.Replace("\\", "", StringComparison.Ordinal) : address;

    private static int TruncateToInt32(double number)
    {
        // NaN compares false with both limits, so without this test it would reach the cast.
        if (double.IsNaN(number))
        {
            return 0;
        }
        // Both limits are handled before the cast, whose result is not defined for values outside
        // the int range; 1e12 gives int.MaxValue.
        if (number >= int.MaxValue)
        {
            return int.MaxValue;
        }
        if (number <= int.MinValue)
        {
            return int.MinValue;
        }
        return (int)number;
    }
}
