/*
 * Feeds JSON texts to ContentJSONParser and checks the Issue that results, from complete
 * catalogues to broken or mistyped ones. Three outcomes are kept apart: text that cannot be read
 * gives null and one logged line, valid JSON of the wrong shape gives null without a log, and
 * missing or mistyped single fields read as zero or empty text. Tests that expect a catalogue go
 * through the Parse helper, which insists on a silent log. Additional data stays JSON text in the
 * resource and is read later by separate methods.
 */
using System.Text.Json;
using LUMO.Readlet;

namespace Readlet.Tests.Content;

/// <summary>
/// The parser takes its log as a delegate, so each test can collect the lines in a list of its own
/// and compare them exactly.
/// </summary>
public class CatalogueParserTests
{
    // As the server sends it: escaped slashes, one address with backslashes surviving JSON
    // unescaping, German texts, a cover without download sizes.
    private const string CoversCatalogue = """
        {
          "issue": {
            "version": 12,
            "id": 60,
            "title": "Verlag Bücherregal",
            "resources": [
              {
                "id": "cover-101",
                "type": "cover",
                "version": 3,
                "issueId": 101,
                "preview": "http:\\/\\/127.0.0.1:9\\/covers\\/b1.jpg",
                "additionalData": {
                  "downloadInfo": { "resourceDownloadSizeInKB": 84.9, "issueDownloadSizeInKB": 48213 },
                  "bookInfo": {
                    "coverButtonLabel": "Hören<br>und Lernen",
                    "bookAboutTitle": "Über das Buch",
                    "bookAbout": "Zeile eins<br>Zeile zwei"
                  }
                }
              },
              {
                "id": "cover-102",
                "type": "cover",
                "version": 1,
                "issueId": 102,
                "preview": "http:\/\/127.0.0.1:9\/covers\/b2.jpg",
                "additionalData": { "bookInfo": { "coverButtonLabel": "Zweites Buch" } }
              }
            ]
          }
        }
        """;

    /// <summary>
    /// Brings together the forms a book's resource can take: a list of addresses with fewer titles
    /// than files, a single address and title as plain strings, and a type written "Cover" with a
    /// capital letter, which does not make it a cover.
    /// </summary>
    private const string BookCatalogue = """
        {
          "issue": {
            "version": 4,
            "id": 101,
            "title": "Hören und Lernen",
            "resources": [
              {
                "id": "audio-chapter-1",
                "type": "audio",
                "version": 2,
                "resource": ["http://127.0.0.1:9/b101/media/track01.mp3", "http://127.0.0.1:9/b101/media/track02.mp3"],
                "resourceTitle": ["Lied 1"],
                "additionalData": { "downloadInfo": { "resourceDownloadSizeInKB": 5120, "issueDownloadSizeInKB": 99 } }
              },
              {
                "id": "content",
                "version": 7,
                "resource": "http://127.0.0.1:9/b101/content.zip",
                "resourceTitle": "Inhalt",
                "additionalData": {
                  "downloadInfo": { "resourceDownloadSizeInKB": 20480 },
                  "zipData": { "targetFolder": "pages", "extractFolder": "set1" }
                }
              },
              {
                "id": "Cover",
                "type": "Cover",
                "version": 1,
                "issueId": 5,
                "preview": "http://127.0.0.1:9/b101/x.jpg",
                "resource": "notes.txt"
              }
            ]
          }
        }
        """;

    /// <summary>
    /// A resource of type "cover" becomes a CoverResource, whose only file comes from "preview".
    /// Its title is the JSON "id", not a display text.
    /// </summary>
    [Fact]
    public void Covers_catalogue_gives_one_cover_per_book_with_its_picture()
    {
        var issue = Parse(CoversCatalogue);

        Assert.Equal((12, 60, "Verlag Bücherregal"), (issue.version, issue.issueId, issue.title));
        var covers = issue.resourcesList.Cast<CoverResource>().ToList();
        Assert.Equal(2, covers.Count);

        var first = covers[0];
        Assert.Equal(("cover-101", 3, 101), (first.title, first.version, first.issueId));
        // 84.9 is cut to 84. The second number is the size of the book behind the cover, not of
        // the picture.
        Assert.Equal((84, 48213), (first.downloadSizeKB, first.contentDownloadSizeKB));
        var picture = Assert.Single(first.filesList);
        // In the text this address has doubled backslashes, so one remains before each slash after
        // JSON unescaping; the parser removes them.
        Assert.Equal("http://127.0.0.1:9/covers/b1.jpg", picture.filePath);
        Assert.Equal("b1.jpg", picture.fileName);
        Assert.Equal("", picture.title);
        Assert.Same(first, picture.resource);
        // The text methods turn <br> into a line break. They take the stored JSON text, not the
        // resource.
        Assert.Equal("Hören\nund Lernen", ContentJSONParser.GetCoverButtonLabelFromAdditionalJSONString(first.additionalJSONData));
        Assert.Equal("Zeile eins\nZeile zwei", ContentJSONParser.GetBookAboutFromAdditionalJSONString(first.additionalJSONData));
        Assert.Equal("Über das Buch", ContentJSONParser.GetBookAboutTitleFromAdditionalJSONString(first.additionalJSONData));

        var second = covers[1];
        // Without downloadInfo both sizes are 0, so a 0 can also mean that the size is unknown.
        Assert.Equal((0, 0), (second.downloadSizeKB, second.contentDownloadSizeKB));
        Assert.Equal("b2.jpg", second.filesList[0].fileName);
    }

    /// <summary>
    /// None of these may be a CoverResource, not even the third. The order of resources and files
    /// is that of the JSON.
    /// </summary>
    [Fact]
    public void Book_catalogue_gives_plain_resources_with_their_files_in_order()
    {
        var issue = Parse(BookCatalogue);

        Assert.Equal(3, issue.resourcesList.Count);
        Assert.All(issue.resourcesList, resource => Assert.IsNotType<CoverResource>(resource));

        var audio = issue.resourcesList[0];
        Assert.Equal(("audio-chapter-1", 2, 5120), (audio.title, audio.version, audio.downloadSizeKB));
        // Titles are matched to addresses by position. There is one title for two tracks, so the
        // second gets an empty one.
        Assert.Equal(
            new[] { ("track01.mp3", "http://127.0.0.1:9/b101/media/track01.mp3", "Lied 1"), ("track02.mp3", "http://127.0.0.1:9/b101/media/track02.mp3", "") },
            audio.filesList.Select(file => (file.fileName, file.filePath, file.title)));
        Assert.All(audio.filesList, file => Assert.Same(audio, file.resource));

        var content = issue.resourcesList[1];
        var archive = Assert.Single(content.filesList);
        Assert.Equal(("content.zip", "Inhalt"), (archive.fileName, archive.title));
        Assert.Equal("pages", ContentJSONParser.GetZipTargetFolderFromZipData(content.additionalJSONData));
        Assert.Equal("set1", ContentJSONParser.GetZipExtractFolderFromZipData(content.additionalJSONData));

        var notACover = issue.resourcesList[2];
        // As the type does not count as a cover, the address is taken from "resource" and
        // "preview" is ignored. Without a slash the whole address is the name.
        Assert.Equal(("notes.txt", "notes.txt"), (notACover.filesList[0].fileName, notACover.filesList[0].filePath));
    }

    /// <summary>
    /// Covers text that is cut off, foreign, empty or null, and a valid object followed by
    /// something else. No exception reaches the caller: the signs of failure are the null result
    /// and exactly one log line.
    /// </summary>
    [Theory]
    [InlineData("{ \"issue\": ")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("{\"issue\":{}} trailing")]
    public void Text_that_is_not_json_gives_no_catalogue_and_is_logged(string? text)
    {
        var log = new List<string>();

        Assert.Null(ContentJSONParser.ParseJSONStringToIssue(text, log.Add));
        Assert.Equal(new[] { "Error while parsing JSON" }, log);
    }

    /// <summary>
    /// The doubled backslash in C# puts the JSON escape itself into the text. Its syntax is valid,
    /// but half a pair is no character and cannot become a string. One such value in a title, id or
    /// address, or in a file's title, rejects the whole catalogue.
    /// </summary>
    [Theory]
    [InlineData("{\"issue\":{\"title\":\"Buch \\ud800\"}}")]
    [InlineData("{\"issue\":{\"resources\":[{\"id\":\"\\udc00a\"}]}}")]
    [InlineData("{\"issue\":{\"resources\":[{\"id\":\"a\",\"resource\":[\"x\\ud800.mp3\"]}]}}")]
    [InlineData("{\"issue\":{\"resources\":[{\"id\":\"a\",\"resource\":\"a.mp3\",\"resourceTitle\":\"\\ud83d\"}]}}")]
    public void A_string_with_half_a_surrogate_pair_gives_no_catalogue_and_is_logged(string text)
    {
        var log = new List<string>();

        Assert.Null(ContentJSONParser.ParseJSONStringToIssue(text, log.Add));
        Assert.Equal(new[] { "Error while parsing JSON" }, log);
    }

    /// <summary>
    /// Additional data is stored unread, so the bad escape does not stop the catalogue from being
    /// parsed. It shows only when the label is read, which then gives empty text, while the target
    /// folder in the same data can still be read.
    /// </summary>
    [Fact]
    public void Additional_data_with_half_a_surrogate_pair_reads_as_no_text()
    {
        var text = "{\"issue\":{\"resources\":[{\"id\":\"a\",\"resource\":\"a.mp3\",\"additionalData\":{\"bookInfo\":{\"coverButtonLabel\":\"\\ud800\"},\"zipData\":{\"targetFolder\":\"pages\"}}}]}}";

        var resource = ContentJSONParser.ParseJSONStringToIssue(text, _ => { })!.resourcesList[0];

        Assert.Equal("", ContentJSONParser.GetCoverButtonLabelFromAdditionalJSONString(resource.additionalJSONData));
        Assert.Equal("pages", ContentJSONParser.GetZipTargetFolderFromZipData(resource.additionalJSONData));
    }

    /// <summary>
    /// The text is valid JSON, but the root, the issue or an element of the resource list is not an
    /// object. One wrong element is enough to lose the whole catalogue, as the row with 5 after a
    /// good resource shows. The log stays empty, so callers have to check for null.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"catalogue\":{}}")]
    [InlineData("{\"issue\":[]}")]
    [InlineData("{\"issue\":{\"resources\":[{\"id\":\"a\"}, 5]}}")]
    [InlineData("{\"issue\":{\"resources\":[null]}}")]
    public void Json_without_a_readable_catalogue_gives_none_without_the_parse_error(string text)
    {
        var log = new List<string>();

        Assert.Null(ContentJSONParser.ParseJSONStringToIssue(text, log.Add));
        Assert.Empty(log);
    }

    /// <summary>
    /// Here the issue is an object, so a catalogue comes back. "resources" that is not a list
    /// counts as absent, and a version given as the string "3" is not converted but reads as 0.
    /// </summary>
    [Theory]
    [InlineData("{\"issue\":{}}")]
    [InlineData("{\"issue\":{\"resources\":{}}}")]
    [InlineData("{\"issue\":{\"version\":\"3\",\"id\":null,\"title\":5}}")]
    public void A_catalogue_without_resources_or_readable_fields_reads_as_zeros_and_is_complete(string text)
    {
        var issue = Parse(text);

        Assert.Equal((0, 0, ""), (issue.version, issue.issueId, issue.title));
        Assert.Empty(issue.resourcesList);
        // With no resources there is no file that could be missing, so an empty catalogue counts
        // as complete.
        Assert.True(issue.FilesComplete(null));
    }

    /// <summary>
    /// Inside a resource a wrong type is tolerated field by field, in contrast to a resource that
    /// is itself no object.
    /// </summary>
    [Fact]
    public void Missing_and_mistyped_resource_fields_read_as_if_missing()
    {
        var issue = Parse("""
            {"issue":{"resources":[
              {},
              {"id":7,"version":"2","additionalData":"x","resource":["a/b.mp3", 5, null],"resourceTitle":[null,"Zweiter"]},
              {"type":"cover","additionalData":{"downloadInfo":"big"}}
            ]}}
            """);

        var empty = issue.resourcesList[0];
        Assert.Equal(("", 0, 0, ""), (empty.title, empty.version, empty.downloadSizeKB, empty.additionalJSONData));
        // Even a resource without any address gets one file, with empty name and path, so
        // filesList[0] exists here too.
        var emptyFile = Assert.Single(empty.filesList);
        Assert.Equal(("", "", ""), (emptyFile.fileName, emptyFile.filePath, emptyFile.title));

        var mistyped = issue.resourcesList[1];
        Assert.Equal(("", 0, ""), (mistyped.title, mistyped.version, mistyped.additionalJSONData));
        // Unreadable elements keep their place: three addresses give three files, and "Zweiter"
        // stays with the second although that address is the number 5. Dropping such elements
        // would shift the titles onto the wrong files.
        Assert.Equal(new[] { ("b.mp3", ""), ("", "Zweiter"), ("", "") }, mistyped.filesList.Select(file => (file.fileName, file.title)));

        var cover = Assert.IsType<CoverResource>(issue.resourcesList[2]);
        Assert.Equal((0, 0, 0), (cover.issueId, cover.downloadSizeKB, cover.contentDownloadSizeKB));
        Assert.Equal(("", ""), (cover.filesList[0].filePath, cover.filesList[0].fileName));
    }

    /// <summary>
    /// The escaped quotation mark has to survive in the stored text; storing the unescaped value
    /// would make it unreadable as JSON.
    /// </summary>
    [Fact]
    public void Additional_data_is_kept_as_json_text_that_reads_again()
    {
        var issue = Parse("""{"issue":{"resources":[{"id":"r","additionalData":{"zipData":{"targetFolder":"a\"b"},"n":[1,2]}}]}}""");

        using var reread = JsonDocument.Parse(issue.resourcesList[0].additionalJSONData);
        Assert.Equal("a\"b", reread.RootElement.GetProperty("zipData").GetProperty("targetFolder").GetString());
        Assert.Equal(2, reread.RootElement.GetProperty("n").GetArrayLength());
    }

    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    public void Texts_and_addresses_read_as_a_document_reader_reads_them_whatever_characters_come_before(string start)
    {
        // Characters of two, three and four bytes before and between the places the parser keeps
        // as ranges of the text, and every kind of escape in an address.
        var json = start + """
            {"issue":{"title":"Bücher € 𝄞","resources":[
              {"id":"ä","resource":["http:\/\/h\/a\\b\/x ä.mp3","plain/€.jpg"],"additionalData":{"t":"𝄞 ö"}},
              {"id":"ß","resource":"q\"uote\n\t\/\u00e4.mp3","additionalData":{"t":"\u00fc","deeper":{"a":[1,"€"]}}},
              {"id":"c","type":"cover","preview":"c\/€\/p.jpg","additionalData":{}}
            ]}}
            """;
        var issue = Parse(json);

        // JsonDocument serves as the reference, and it gets the text without the byte order mark,
        // which it would reject.
        using var document = JsonDocument.Parse(json.TrimStart('\uFEFF'));
        var resources = document.RootElement.GetProperty("issue").GetProperty("resources");
        for (var i = 0; i < 3; i++)
        {
            var expected = resources[i];
            var resource = issue.resourcesList[i];
            Assert.Equal(expected.GetProperty("additionalData").GetRawText(), resource.additionalJSONData);
            // Collects the addresses as the parser should see them: the preview of a cover, all
            // elements of a list, or the single string.
            var addresses = expected.TryGetProperty("preview", out var preview) ? [preview]
                : expected.GetProperty("resource") is { ValueKind: JsonValueKind.Array } list ? list.EnumerateArray().ToArray()
                : [expected.GetProperty("resource")];
            Assert.Equal(addresses.Select(a => a.GetString()!.Replace("\\", "")), resource.filesList.Select(f => f.filePath));
            Assert.Equal(addresses.Select(a => ContentJSONParser.GetFileNameFromPath(a.GetString()!.Replace("\\", ""))), resource.filesList.Select(f => f.fileName));
        }
    }

    /// <summary>
    /// fileName belongs to the address from the catalogue and does not follow filePath. The store
    /// can therefore point a file at a local path while the name used in comparisons stays the
    /// same.
    /// </summary>
    [Fact]
    public void A_file_keeps_the_name_of_the_address_it_was_read_with_when_the_store_replaces_the_address()
    {
        var file = Parse("""{"issue":{"resources":[{"id":"r","resource":"http:\/\/h\/b101\/track.mp3"}]}}""").resourcesList[0].filesList[0];

        file.filePath = "/data/101/other.mp3";

        Assert.Equal("track.mp3", file.fileName);
        Assert.Equal("/data/101/other.mp3", file.filePath);
    }

    /// <summary>
    /// The mark before the first brace is skipped and does not count as a syntax error; Parse also
    /// checks that nothing was logged.
    /// </summary>
    [Fact]
    public void A_leading_byte_order_mark_is_not_part_of_the_catalogue()
    {
        Assert.Equal(5, Parse("\uFEFF{\"issue\":{\"id\":5}}").issueId);
    }

    /// <summary>
    /// 3.9 becomes 3 and -3.9 becomes -3, so fractions are dropped on both sides of zero. Values
    /// outside the int range end at its limits instead of wrapping around, even 1e400, which is too
    /// large for a double. Strings, booleans and null give 0, just like a missing property, so the
    /// result does not tell them apart.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("3.9", 3)]
    [InlineData("-3.9", -3)]
    [InlineData("0.5", 0)]
    [InlineData("2.0", 2)]
    [InlineData("2e3", 2000)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("1e12", int.MaxValue)]
    [InlineData("-1e12", int.MinValue)]
    [InlineData("1e400", int.MaxValue)]
    [InlineData("\"12\"", 0)]
    [InlineData("true", 0)]
    [InlineData("null", 0)]
    public void Numbers_are_truncated_toward_zero_and_saturate(string json, int expected)
    {
        using var document = JsonDocument.Parse("{\"n\":" + json + "}");

        Assert.Equal(expected, ContentJSONParser.GetIntFromJSONObject(document.RootElement, "n"));
        Assert.Equal(0, ContentJSONParser.GetIntFromJSONObject(document.RootElement, "missing"));
    }

    /// <summary>
    /// Without a slash the whole text is the name, and a slash at the end leaves an empty name.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/covers/b1.jpg", "b1.jpg")]
    [InlineData("b1.jpg", "b1.jpg")]
    [InlineData("http://127.0.0.1/covers/", "")]
    [InlineData("", "")]
    public void File_name_is_the_text_after_the_last_slash(string path, string expected)
    {
        Assert.Equal(expected, ContentJSONParser.GetFileNameFromPath(path));
    }

    /// <summary>
    /// For texts that must give a catalogue. The log is checked before the result, so a text that
    /// could not be parsed fails with the logged message rather than only with a null.
    /// </summary>
    private static Issue Parse(string text)
    {
        var log = new List<string>();
        var issue = ContentJSONParser.ParseJSONStringToIssue(text, log.Add);
        Assert.Empty(log);
        return Assert.IsType<Issue>(issue);
    }
}
