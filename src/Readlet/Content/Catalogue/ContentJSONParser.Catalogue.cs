using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LUMO.Readlet;

// The catalogue in one pass over its UTF-8 bytes: catalogues list thousands of resources, and
// building a document first would read every byte twice. Each resource becomes a record of
// numbers and text ranges (ContentJSONParser.Index.cs), made into objects when first asked for.
// A repeated key counts with its last value, as in a look-up by name.
public static partial class ContentJSONParser
{
    /// <summary>False when the bytes are not JSON or hold a text that cannot be read; the catalogue otherwise (none when the JSON has none).</summary>
    private static bool ReadCatalogue(ReadOnlySpan<byte> utf8, CatalogueText source, out Issue? issue)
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
                        issue = ReadIssue(ref reader, utf8, source);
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
    private static Issue? ReadIssue(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, CatalogueText source)
    {
        int version = 0, id = 0;
        var title = "";
        ResourceList? resources = null;
        var unreadable = false;
        var anyRareText = utf8.IndexOf("\\u"u8) >= 0 || utf8.IndexOf(ReplacementCharacter) >= 0;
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
                resources = IndexResources(ref reader, utf8, source, anyRareText, out unreadable);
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

    /// <summary>A record of each resource of the array the reader stands at; <paramref name="unreadable"/> when one is not an object.</summary>
    private static ResourceList IndexResources(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, CatalogueText source, bool anyRareText, out bool unreadable)
    {
        unreadable = false;
        // Resources of a large catalogue take some 300 bytes each.
        var index = new CatalogueIndex(source.Text, utf8.Length / 256);
        List<(int At, Resource Resource)>? readNow = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                unreadable = true;
                reader.Skip();
                continue;
            }
            var startByte = (int)reader.TokenStartIndex;
            var first = source.CharIndex(startByte);
            ref var record = ref index.NewResource();
            IndexResource(ref reader, source, index, ref record);
            var endByte = (int)reader.BytesConsumed;
            record.Start = first;
            record.Length = source.CharIndex(endByte) - first;
            if (!anyRareText)
            {
                continue;
            }
            // A \u escape may stand for half a surrogate pair, which fails the catalogue: such a
            // resource is read whole now. Where the bytes hold U+FFFD the text may hold a broken pair
            // that the encoding replaced: the reader reads U+FFFD there, a range of the text would
            // keep the broken pair, so such a resource is read whole when first asked for.
            var bytes = utf8[startByte..endByte];
            if (bytes.IndexOf("\\u"u8) >= 0)
            {
                (readNow ??= new()).Add((index.ResourceCount - 1, ReadResourceAt(source.Text, record.Start, record.Length)));
            }
            else if (bytes.IndexOf(ReplacementCharacter) >= 0)
            {
                record.Reread = true;
            }
        }
        var items = new Resource?[index.ResourceCount];
        foreach (var (at, resource) in readNow ?? [])
        {
            items[at] = resource;
        }
        return new ResourceList(index, items);
    }

    private static ReadOnlySpan<byte> ReplacementCharacter => [0xEF, 0xBF, 0xBD];

    // One list of file titles serves every resource read on a thread: titles are handed to the files.
    [ThreadStatic]
    private static List<string>? t_titles;

    /// <summary>The resource whose JSON object is <paramref name="length"/> characters of <paramref name="text"/> from <paramref name="start"/>.</summary>
    internal static Resource ReadResourceAt(string text, int start, int length)
    {
        var chars = text.AsSpan(start, length);
        var size = Encoding.UTF8.GetByteCount(chars);
        byte[]? rented = null;
        var bytes = size <= 1024 ? stackalloc byte[1024] : (rented = ArrayPool<byte>.Shared.Rent(size));
        try
        {
            var utf8 = bytes[..Encoding.UTF8.GetBytes(chars, bytes)];
            var source = new CatalogueText(text, start, utf8.Length == length ? default : utf8);
            var reader = new Utf8JsonReader(utf8);
            reader.Read();
            return ReadResource(ref reader, source, t_titles ??= new List<string>(4));
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    private static Resource ReadResource(ref Utf8JsonReader reader, CatalogueText source, List<string> titles)
    {
        string id = "";
        ResourceFile? preview = null, single = null;
        int additionalStart = 0, additionalLength = 0;
        bool isCover = false;
        int version = 0, issueId = 0, issueDownloadSizeKB = 0, resourceDownloadSizeKB = 0;
        // Files are made as their addresses come; titles may come before or after them.
        List<ResourceFile>? files = null;
        var titleList = false;
        var fileTitle = "";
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
            else if (reader.ValueTextEquals("resource"u8)) single = ReadAddresses(ref reader, source, out files);
            else if (reader.ValueTextEquals("resourceTitle"u8)) fileTitle = ReadStringOrList(ref reader, titles, out titleList);
            else if (reader.ValueTextEquals("additionalData"u8))
            {
                reader.Read();
                issueDownloadSizeKB = resourceDownloadSizeKB = 0;
                additionalStart = additionalLength = 0;
                if (reader.TokenType == JsonTokenType.StartObject)
                    (additionalStart, additionalLength) = ReadAdditionalData(ref reader, source, out issueDownloadSizeKB, out resourceDownloadSizeKB);
                else
                    reader.Skip();
            }
            else if (reader.ValueTextEquals("preview"u8))
            {
                reader.Read();
                preview = FileAtReader(ref reader, source);
            }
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
                version = version,
                issueId = issueId,
                contentDownloadSizeKB = issueDownloadSizeKB,
                downloadSizeKB = resourceDownloadSizeKB,
            };
            cover.SetAdditionalJSONDataRange(source.Text, additionalStart, additionalLength);
            preview ??= new ResourceFile();
            preview.resource = cover;
            cover.filesList.Add(preview);
            return cover;
        }

        var resource = new Resource
        {
            title = id,
            version = version,
            downloadSizeKB = resourceDownloadSizeKB,
        };
        resource.SetAdditionalJSONDataRange(source.Text, additionalStart, additionalLength);
        if (files != null)
        {
            for (var i = 0; i < files.Count; i++)
            {
                files[i].resource = resource;
                files[i].title = titleList && i < titles.Count ? titles[i] : "";
            }
            resource.filesList = files;
        }
        else
        {
            single ??= new ResourceFile();
            single.resource = resource;
            single.title = titleList ? "" : fileTitle;
            resource.filesList.Add(single);
        }
        return resource;
    }

    /// <summary>Where the free-form object stands in the catalogue's text, and the two sizes of its "downloadInfo".</summary>
    private static (int Start, int Length) ReadAdditionalData(ref Utf8JsonReader reader, CatalogueText source, out int issueSizeKB, out int resourceSizeKB)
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
        var first = source.CharIndex(start);
        return (first, source.CharIndex((int)reader.BytesConsumed) - first);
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

    /// <summary>The next value: the texts of an array into <paramref name="list"/>, else one text ("" unless a string).</summary>
    private static string ReadStringOrList(ref Utf8JsonReader reader, List<string> list, out bool isList)
    {
        reader.Read();
        list.Clear();
        isList = reader.TokenType == JsonTokenType.StartArray;
        if (!isList)
        {
            return StringAtReader(ref reader);
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            list.Add(StringAtReader(ref reader));
        }
        return "";
    }

    /// <summary>The next value: files without titles when it is an array (none returned), else the one file of its address.</summary>
    private static ResourceFile? ReadAddresses(ref Utf8JsonReader reader, CatalogueText source, out List<ResourceFile>? files)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            files = null;
            return FileAtReader(ref reader, source);
        }
        files = new List<ResourceFile>(2);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            files.Add(FileAtReader(ref reader, source));
        }
        return null;
    }

    /// <summary>A file whose address is the value the reader stands at ("" unless a string), kept as a range of the text.</summary>
    private static ResourceFile FileAtReader(ref Utf8JsonReader reader, CatalogueText source)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            reader.Skip();
            return new ResourceFile();
        }
        // \u escapes are read now, so that one which cannot become text fails the catalogue as before.
        if (reader.ValueIsEscaped && reader.ValueSpan.IndexOf("\\u"u8) >= 0)
        {
            return MakeFile(null, reader.GetString() ?? "", "");
        }
        var start = (int)reader.TokenStartIndex + 1;
        var first = source.CharIndex(start);
        var file = new ResourceFile();
        file.SetFilePathRange(source.Text, first, source.CharIndex(start + reader.ValueSpan.Length) - first, reader.ValueIsEscaped);
        return file;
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
