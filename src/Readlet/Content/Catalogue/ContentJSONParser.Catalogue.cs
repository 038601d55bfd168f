using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LUMO.Readlet;

// The catalogue in one pass over its UTF-8 bytes: catalogues list thousands of resources, and
// building a document first would read every byte twice. A repeated key counts with its last
// value, as in a look-up by name.
public static partial class ContentJSONParser
{
    /// <summary>False when the bytes are not JSON or hold a text that cannot be read; the catalogue otherwise (none when the JSON has none).</summary>
    private static bool ReadCatalogue(ReadOnlySpan<byte> utf8, out Issue? issue)
    {
        issue = null;
        var reader = new Utf8JsonReader(utf8);
        try
        {
            if (!reader.Read())
            {
                return false;
            }
            if (reader.TokenType == JsonTokenType.StartObject)
            {
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var isIssue = reader.ValueTextEquals("issue"u8);
                    reader.Read();
                    if (!isIssue)
                    {
                        reader.Skip();
                    }
                    else if (reader.TokenType == JsonTokenType.StartObject)
                    {
                        issue = ReadIssue(ref reader, utf8);
                    }
                    else
                    {
                        issue = null;
                        reader.Skip();
                    }
                }
            }
            else
            {
                reader.Skip();
            }
            // Anything after the one value makes the text no JSON.
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // A string value the reader accepts but cannot turn into text ("\ud800").
            return false;
        }
    }

    /// <summary>The issue object the reader stands at the start of; none when a resource is not an object.</summary>
    private static Issue? ReadIssue(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8)
    {
        int version = 0, id = 0;
        var title = "";
        List<Resource>? resources = null;
        var unreadable = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("version"u8)) version = ReadNumber(ref reader);
            else if (reader.ValueTextEquals("id"u8)) id = ReadNumber(ref reader);
            else if (reader.ValueTextEquals("title"u8)) title = ReadString(ref reader);
            else if (reader.ValueTextEquals("resources"u8))
            {
                reader.Read();
                resources = null;
                unreadable = false;
                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    reader.Skip();
                    continue;
                }
                resources = new List<Resource>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.StartObject)
                    {
                        resources.Add(ReadResource(ref reader, utf8));
                    }
                    else
                    {
                        unreadable = true;
                        reader.Skip();
                    }
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        if (unreadable)
        {
            return null;
        }
        var issue = new Issue { version = version, issueId = id, title = title };
        if (resources != null)
        {
            issue.resourcesList = resources;
        }
        return issue;
    }

    private static Resource ReadResource(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8)
    {
        string id = "", preview = "", additionalJSONData = "";
        bool isCover = false;
        int version = 0, issueId = 0, issueDownloadSizeKB = 0, resourceDownloadSizeKB = 0;
        // Files are made as their addresses come; titles may come before or after them.
        List<ResourceFile>? files = null;
        List<string>? titleList = null;
        string address = "", fileTitle = "";
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("id"u8)) id = ReadString(ref reader);
            else if (reader.ValueTextEquals("type"u8))
            {
                reader.Read();
                isCover = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals("cover"u8);
                reader.Skip();
            }
            else if (reader.ValueTextEquals("version"u8)) version = ReadNumber(ref reader);
            else if (reader.ValueTextEquals("resource"u8)) address = ReadAddresses(ref reader, out files);
            else if (reader.ValueTextEquals("resourceTitle"u8)) fileTitle = ReadStringOrList(ref reader, out titleList);
            else if (reader.ValueTextEquals("additionalData"u8))
            {
                reader.Read();
                issueDownloadSizeKB = resourceDownloadSizeKB = 0;
                additionalJSONData = reader.TokenType == JsonTokenType.StartObject
                    ? ReadAdditionalData(ref reader, utf8, out issueDownloadSizeKB, out resourceDownloadSizeKB)
                    : SkipValue(ref reader);
            }
            else if (reader.ValueTextEquals("preview"u8)) preview = ReadString(ref reader);
            else if (reader.ValueTextEquals("issueId"u8)) issueId = ReadNumber(ref reader);
            else
            {
                reader.Read();
                reader.Skip();
            }
        }

        if (isCover)
        {
            var cover = new CoverResource
            {
                title = id,
                additionalJSONData = additionalJSONData,
                version = version,
                issueId = issueId,
                contentDownloadSizeKB = issueDownloadSizeKB,
                downloadSizeKB = resourceDownloadSizeKB,
            };
            cover.filesList.Add(MakeFile(cover, preview, ""));
            return cover;
        }

        var resource = new Resource
        {
            title = id,
            additionalJSONData = additionalJSONData,
            version = version,
            downloadSizeKB = resourceDownloadSizeKB,
        };
        if (files != null)
        {
            for (var i = 0; i < files.Count; i++)
            {
                files[i].resource = resource;
                files[i].title = titleList != null && i < titleList.Count ? titleList[i] : "";
            }
            resource.filesList = files;
        }
        else
        {
            resource.filesList.Add(MakeFile(resource, address, titleList == null ? fileTitle : ""));
        }
        return resource;
    }

    /// <summary>The free-form object as its JSON text, and the two sizes of its "downloadInfo".</summary>
    private static string ReadAdditionalData(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, out int issueSizeKB, out int resourceSizeKB)
    {
        var start = (int)reader.TokenStartIndex;
        issueSizeKB = resourceSizeKB = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isDownloadInfo = reader.ValueTextEquals("downloadInfo"u8);
            reader.Read();
            if (!isDownloadInfo)
            {
                reader.Skip();
                continue;
            }
            issueSizeKB = resourceSizeKB = 0;
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("issueDownloadSizeInKB"u8)) issueSizeKB = ReadNumber(ref reader);
                else if (reader.ValueTextEquals("resourceDownloadSizeInKB"u8)) resourceSizeKB = ReadNumber(ref reader);
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
        }
        return Encoding.UTF8.GetString(utf8[start..(int)reader.BytesConsumed]);
    }

    /// <summary>Skips the value the reader stands at; a value that is not an object keeps no text.</summary>
    private static string SkipValue(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return "";
    }

    /// <summary>The next value as text: "" unless it is a string.</summary>
    private static string ReadString(ref Utf8JsonReader reader)
    {
        reader.Read();
        return StringAtReader(ref reader);
    }

    private static string StringAtReader(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            return reader.GetString() ?? "";
        }
        reader.Skip();
        return "";
    }

    /// <summary>The next value: a list of texts when it is an array, else one text ("" unless a string).</summary>
    private static string ReadStringOrList(ref Utf8JsonReader reader, out List<string>? list)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            list = null;
            return StringAtReader(ref reader);
        }
        list = new List<string>(2);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            list.Add(StringAtReader(ref reader));
        }
        return "";
    }

    /// <summary>The next value: files without titles when it is an array, else one address ("" unless a string).</summary>
    private static string ReadAddresses(ref Utf8JsonReader reader, out List<ResourceFile>? files)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            files = null;
            return StringAtReader(ref reader);
        }
        files = new List<ResourceFile>(2);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            files.Add(MakeFile(null, StringAtReader(ref reader), ""));
        }
        return "";
    }

    /// <summary>The next value truncated toward zero (saturating); 0 unless it is a number.</summary>
    private static int ReadNumber(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.Number)
        {
            reader.Skip();
            return 0;
        }
        if (reader.TryGetInt32(out var whole))
        {
            return whole;
        }
        var number = reader.TryGetDouble(out var parsed)
            ? parsed
            : double.Parse(Encoding.UTF8.GetString(reader.ValueSpan), NumberStyles.Float, CultureInfo.InvariantCulture);
        return TruncateToInt32(number);
    }
}
