using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LUMO.Readlet;

/// <summary>Reads catalogue JSON into <see cref="Issue"/> and the free-form "additionalData" of a resource.</summary>
public static partial class ContentJSONParser
{
    internal const string ParseErrorLogLine = "Error while parsing JSON";

    private const char ByteOrderMark = '\uFEFF';

    /// <summary>
    /// The catalogue in <paramref name="jsonString"/>, or null when the text is not JSON or holds a
    /// text that cannot be read (an escaped half of a surrogate pair; both logged as "Error while
    /// parsing JSON"), has no "issue" object, or lists a resource that is not an object.
    /// </summary>
    public static Issue? ParseJSONStringToIssue(string? jsonString) => ParseJSONStringToIssue(jsonString, ContentLog.Error);

    public static Issue? ParseJSONStringToIssue(string? jsonString, Action<string> logError)
    {
        ArgumentNullException.ThrowIfNull(logError);
        if (jsonString == null)
        {
            logError(ParseErrorLogLine);
            return null;
        }
        var text = WithoutByteOrderMark(jsonString);
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, buffer);
            var utf8 = buffer.AsSpan(0, length);
            var source = new CatalogueText(jsonString, jsonString.Length - text.Length, length == text.Length ? default : utf8);
            return ReadCatalogue(utf8, source, out var issue) ? issue : Failed(logError);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static Issue? Failed(Action<string> logError)
    {
        logError(ParseErrorLogLine);
        return null;
    }

    // A catalogue saved by an editor may start with a byte-order mark; it is not part of the JSON.
    private static ReadOnlySpan<char> WithoutByteOrderMark(string text)
        => text.Length > 0 && text[0] == ByteOrderMark ? text.AsSpan(1) : text.AsSpan();

    /// <summary>The number under <paramref name="key"/> truncated toward zero (saturating); 0 when missing or not a number.</summary>
    public static int GetIntFromJSONObject(JsonElement jsonObject, string key)
    {
        if (jsonObject.ValueKind != JsonValueKind.Object || !jsonObject.TryGetProperty(key, out var value))
        {
            return 0;
        }
        return NumberOrZero(value);
    }

    /// <summary>The text after the last "/", or the whole text when it has none.</summary>
    public static string GetFileNameFromPath(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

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
        => LUMO.Utils.StringUtil.ReplaceLineBreakSignsWithLineBreak(text, replaceSign);

    private static ParsedJson TryParse(string? jsonString)
    {
        if (jsonString == null)
        {
            return default;
        }
        var text = WithoutByteOrderMark(jsonString);

        // Large catalogues read markedly faster from UTF-8 bytes encoded up front than from text
        // that the reader transcodes itself; the bytes are borrowed while the document lives.
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, buffer);
            return new ParsedJson(JsonDocument.Parse(buffer.AsMemory(0, length)), buffer);
        }
        catch (JsonException)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return default;
        }
    }

    private static ResourceFile MakeFile(Resource? owner, string address, string fileTitle)
    {
        // Addresses arrive with escaped slashes from some servers; the backslashes left over after
        // JSON unescaping are dropped, as for catalogue texts.
        var filePath = LMUtils.UnEscape(address);
        return new ResourceFile
        {
            title = fileTitle,
            filePath = filePath,
            resource = owner,
        };
    }

    private static string ReadAdditionalString(string? jsonString, string objectName, string key)
    {
        using var parsed = TryParse(jsonString);
        if (parsed.Document == null
            || parsed.Document.RootElement.ValueKind != JsonValueKind.Object
            || !parsed.Document.RootElement.TryGetProperty(objectName, out var section))
        {
            return "";
        }
        try
        {
            return GetString(section, key);
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    private static string GetString(JsonElement jsonObject, string key)
    {
        if (jsonObject.ValueKind != JsonValueKind.Object || !jsonObject.TryGetProperty(key, out var value))
        {
            return "";
        }
        return StringOrEmpty(value);
    }

    private static int NumberOrZero(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            return 0;
        }
        var number = value.TryGetDouble(out var parsed)
            ? parsed
            : double.Parse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
        return TruncateToInt32(number);
    }

    private static string StringOrEmpty(JsonElement value)
        => value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    private static int TruncateToInt32(double number)
    {
        if (double.IsNaN(number))
        {
            return 0;
        }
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

    /// <summary>A parsed document and the pooled bytes it reads from; none when the text was not JSON.</summary>
    private readonly struct ParsedJson(JsonDocument? document, byte[]? buffer) : IDisposable
    {
        public JsonDocument? Document { get; } = document;

        public void Dispose()
        {
            Document?.Dispose();
            if (buffer != null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }
}
