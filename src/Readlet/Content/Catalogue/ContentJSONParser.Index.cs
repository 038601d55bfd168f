/*
 * Splits the reading of a resource in two: IndexResource notes numbers and text ranges while the
 * reader moves forward once over the bytes, and MakeResource later builds the object from the
 * index alone. The two halves meet in CatalogueIndex, where a record holds positions in the shared
 * Texts array, with -1 for a key that never came. Ranges are taken as the reader advances, because
 * CatalogueText.CharIndex only works for rising byte places.
 */
using System.Text.Json;

namespace LUMO.Readlet;

// The parse reads each resource into a record of numbers and ranges, the way ReadResource reads it
// into objects (a repeated key counts with its last value); the objects are made from the record
// when the resource is first asked for.
public static partial class ContentJSONParser
{
    /// <summary>
    /// Expects the reader on the object's start and a zeroed record, and leaves the reader on the
    /// object's end, from which the caller takes the record's length. The ref stays valid because
    /// only Texts can grow in here, not Resources.
    /// </summary>
    private static void IndexResource(ref Utf8JsonReader reader, CatalogueText source, CatalogueIndex index, ref ResourceRecord record)
    {
        // Zero is a real position in Texts, so a missing key left at 0 would show the catalogue's
        // first text.
        record.Id = record.Addresses = record.Titles = record.Preview = -1;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("id"u8))
            {
                reader.Read();
                // A repeated key adds another text and moves the position to it; the earlier text
                // stays in Texts, unreferenced.
                record.Id = index.AddText(RangeAtReader(ref reader, source));
            }
            else if (reader.ValueTextEquals("type"u8))
            {
                reader.Read();
                // The token type is tested first because ValueTextEquals throws on a number,
                // object or array.
                record.IsCover = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals("cover"u8);
                reader.Skip();
            }
            else if (reader.ValueTextEquals("version"u8)) record.Version = ReadNumber(ref reader);
            else if (reader.ValueTextEquals("resource"u8))
            {
                reader.Read();
                // Noted before RangesAtReader, which leaves the reader on the array's end.
                record.AddressList = reader.TokenType == JsonTokenType.StartArray;
                (record.Addresses, record.AddressCount) = RangesAtReader(ref reader, source, index);
            }
            else if (reader.ValueTextEquals("resourceTitle"u8))
            {
                reader.Read();
                record.TitleList = reader.TokenType == JsonTokenType.StartArray;
                (record.Titles, record.TitleCount) = RangesAtReader(ref reader, source, index);
            }
            else if (reader.ValueTextEquals("additionalData"u8))
            {
                reader.Read();
                // Cleared first, so that a repeated key whose last value is not an object leaves
                // no sizes or range from the earlier one.
                record.IssueSizeKB = record.ResourceSizeKB = 0;
                record.AdditionalStart = record.AdditionalLength = 0;
                if (reader.TokenType == JsonTokenType.StartObject)
                    (record.AdditionalStart, record.AdditionalLength) = ReadAdditionalData(ref reader, source, out record.IssueSizeKB, out record.ResourceSizeKB);
                else
                    reader.Skip();
            }
            else if (reader.ValueTextEquals("preview"u8))
            {
                reader.Read();
                record.Preview = index.AddText(RangeAtReader(ref reader, source));
            }
            else if (reader.ValueTextEquals("issueId"u8)) record.IssueId = ReadNumber(ref reader);
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
    }

    /// <summary>The texts of the array the reader stands at, or the one value, as a run of the index's texts.</summary>
    private static (int First, int Count) RangesAtReader(ref Utf8JsonReader reader, CatalogueText source, CatalogueIndex index)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return (index.AddText(RangeAtReader(ref reader, source)), 1);
        }
        // With 7 texts stored, ["a", 5, "b"] gives (7, 3) and an empty array (7, 0). The 5 is
        // stored as None and keeps its place, so titles and addresses still pair by position.
        var first = index.TextCount;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            index.AddText(RangeAtReader(ref reader, source));
        }
        return (first, index.TextCount - first);
    }

    private static TextRange RangeAtReader(ref Utf8JsonReader reader, CatalogueText source)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            reader.Skip();
            return TextRange.None;
        }
        // One past the opening quote. ValueSpan is the raw inside of the string, escapes included:
        // five bytes holding one two-byte character give a length of 4. The start is converted
        // before the end, to keep the places rising.
        var start = (int)reader.TokenStartIndex + 1;
        var first = source.CharIndex(start);
        return new TextRange(first, source.CharIndex(start + reader.ValueSpan.Length) - first, reader.ValueIsEscaped);
    }

    /// <summary>The resource of record <paramref name="at"/>, made as ReadResource makes it.</summary>
    internal static Resource MakeResource(CatalogueIndex index, int at)
    {
        ref readonly var record = ref index.Resources[at];
        var text = index.Text;
        // Resources with rare texts go through ReadResource and the others through the code below,
        // so a change to one has to be made in the other.
        if (record.Reread)
        {
            return ReadResourceAt(text, record.Start, record.Length);
        }
        var texts = index.Texts;
        if (record.IsCover)
        {
            var cover = new CoverResource
            {
                title = Cut(index, record.Id),
                version = record.Version,
                issueId = record.IssueId,
                contentDownloadSizeKB = record.IssueSizeKB,
                downloadSizeKB = record.ResourceSizeKB,
            };
            cover.SetAdditionalJSONDataRange(text, record.AdditionalStart, record.AdditionalLength);
            // A cover has exactly one file, made from the preview; its addresses and titles are
            // not used.
            var preview = record.Preview >= 0 ? FileAt(text, texts[record.Preview]) : new ResourceFile();
            preview.resource = cover;
            cover.filesList.Add(preview);
            return cover;
        }

        var resource = new Resource
        {
            title = Cut(index, record.Id),
            version = record.Version,
            downloadSizeKB = record.ResourceSizeKB,
        };
        resource.SetAdditionalJSONDataRange(text, record.AdditionalStart, record.AdditionalLength);
        // An empty list gives no files, while a missing "resource" gives one file without an
        // address.
        if (record.AddressList)
        {
            var files = new List<ResourceFile>(record.AddressCount);
            for (var i = 0; i < record.AddressCount; i++)
            {
                var file = FileAt(text, texts[record.Addresses + i]);
                file.resource = resource;
                // Three addresses with two titles leave the third title "". A lone title that is
                // not in a list is not given to listed files.
                file.title = record.TitleList && i < record.TitleCount ? texts[record.Titles + i].Cut(text) : "";
                files.Add(file);
            }
            resource.filesList = files;
        }
        else
        {
            var single = record.Addresses >= 0 ? FileAt(text, texts[record.Addresses]) : new ResourceFile();
            single.resource = resource;
            // The list test comes first: the position of an empty title list may lie past the last
            // stored text and must not be looked up.
            single.title = record.TitleList || record.Titles < 0 ? "" : texts[record.Titles].Cut(text);
            resource.filesList.Add(single);
        }
        return resource;
    }

    private static string Cut(CatalogueIndex index, int text) => text < 0 ? "" : index.Texts[text].Cut(index.Text);

    private static ResourceFile FileAt(string text, TextRange address)
    {
        var file = new ResourceFile();
        if (!address.IsNone)
        {
            file.SetFilePathRange(text, address.Start, address.Length, address.Escaped);
        }
        return file;
    }
}
