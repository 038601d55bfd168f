/*
 * Checks the resource list that ContentJSONParser builds from a catalogue's JSON text. Describe
 * turns a Resource into one line of text, and the tests compare such lines, so a wrong field, type
 * or file order shows up as a text difference. For the sample and generated catalogues, Expected
 * builds the same line from a JsonDocument; the other comparisons use a second parse read from
 * front to back. Asking for a resource changes what the list has already read, so each test parses
 * its own Issue and the order of its first accesses is part of what it checks.
 */
using System.Text;
using System.Text.Json;
using ContentServer;
using LUMO.Readlet;

namespace Readlet.Tests.Content;

/// <summary>
/// The parse notes where each resource stands and reads it when first asked for: whatever order,
/// thread or edit of the list comes first, the resources are the ones the text lists.
/// </summary>
public class ResourcesOnDemandTests
{
    // Characters of two to four bytes before, inside and between resources, a byte-order mark,
    // escapes, a cover, and resources of every shape.
    private static readonly string Catalogue = "\uFEFF" + """
        {"issue":{"title":"Bücher € 𝄞","id":3,"resources":[
          {"id":"ä-1","version":2,"resource":["http:\/\/h\/a\\b\/x ä.mp3","plain/€.jpg"],"resourceTitle":["Lied 𝄞","Seite"],"additionalData":{"downloadInfo":{"resourceDownloadSizeInKB":12},"t":"𝄞 ö"}},
          {"id":"ß","resource":"q\"uote\n\t\/\u00e4.mp3","resourceTitle":"Inhalt","additionalData":{"t":"\u00fc"}},
          {"id":"c","type":"cover","issueId":9,"preview":"c\/€\/p.jpg","additionalData":{"downloadInfo":{"issueDownloadSizeInKB":70}}},
          {"id":"plain","version":4,"resource":"http://h/b/pack.zip"},
          {"id":"€ last","resource":["a.mp3"]}
        ]}}
        """;

    /// <summary>
    /// Each call returns a new Issue, so no test sees resources that another one has already read.
    /// Log messages are dropped, and a null result throws here instead of failing later in an
    /// unrelated assertion.
    /// </summary>
    private static Issue Parse() => ContentJSONParser.ParseJSONStringToIssue(Catalogue, _ => { }) ?? throw new InvalidOperationException("no catalogue");

    /// <summary>
    /// The type name comes first, so a cover read as a plain Resource differs even if its fields
    /// agree. Expected has to write the same fields in the same order with the same separators;
    /// change the two together.
    /// </summary>
    private static string Describe(Resource resource)
    {
        var text = new StringBuilder();
        text.Append(resource.GetType().Name).Append(' ').Append(resource.title).Append(' ').Append(resource.version)
            .Append(' ').Append(resource.downloadSizeKB).Append(' ').Append(resource.additionalJSONData);
        if (resource is CoverResource cover)
            text.Append(' ').Append(cover.issueId).Append(' ').Append(cover.contentDownloadSizeKB);
        foreach (var file in resource.filesList)
        {
            // The owner is compared by reference. Expected has no such marker, so a file that
            // points to another resource makes the lines differ.
            text.Append(" | ").Append(file.title).Append(' ').Append(file.filePath).Append(' ').Append(file.fileName)
                .Append(ReferenceEquals(file.resource, resource) ? "" : " (other owner)");
        }
        return text.ToString();
    }

    /// <summary>
    /// ToList reads the resources here, in the order of the sequence; a lazy result would move the
    /// reading into the later assertion.
    /// </summary>
    private static List<string> InOrder(IEnumerable<Resource> resources) => resources.Select(Describe).ToList();

    /// <summary>
    /// Supplies file names, not texts, so that each catalogue is a named test case. The names are
    /// sorted because the order from the file system is not guaranteed. The extra name "generated"
    /// stands for the text that Generated builds.
    /// </summary>
    public static TheoryData<string> Catalogues()
    {
        var samples = SampleLibrary.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("samples/library not found");
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(samples, "build"), "*.json").Where(IsCatalogue).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        data.Add("generated");
        return data;
    }

    // The build folder also holds the build's state and the server's snapshot, which are no catalogues.
    private static bool IsCatalogue(string path) =>
        Path.GetFileName(path) is var name && (name == "covers.json" || name.StartsWith("issue_", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_resource_of_the_sample_and_a_generated_catalogue_reads_as_a_document_reader_reads_it(string name)
    {
        var text = name == "generated"
            ? Generated()
            : File.ReadAllText(Path.Combine(SampleLibrary.Find(AppContext.BaseDirectory)!, "build", name));
        var issue = ContentJSONParser.ParseJSONStringToIssue(text, _ => { }) ?? throw new InvalidOperationException("no catalogue");

        // The document has to stay undisposed until the loop is done, because the listed elements
        // read from its memory.
        using var document = JsonDocument.Parse(text);
        var listed = document.RootElement.GetProperty("issue").GetProperty("resources").EnumerateArray().ToList();
        // The counts are compared first because the loop uses one index for both lists. With five
        // resources it would visit 0, 2, 4, 1, 3: the odd ones are read after their successors.
        Assert.Equal(listed.Count, issue.resourcesList.Count);
        // Every other resource first, so that both reading orders are compared.
        foreach (var i in Enumerable.Range(0, listed.Count).OrderBy(i => i % 2))
            Assert.Equal(Expected(listed[i]), Describe(issue.resourcesList[i]));
    }

    /// <summary>A resource as <see cref="Describe"/> puts it, read from a document.</summary>
    private static string Expected(JsonElement resource)
    {
        // A missing key or a value that is not a string counts as empty text.
        string Text(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        // The check for an object comes first because TryGetProperty throws on a default element,
        // which is what a resource without additionalData or downloadInfo passes in. The cast cuts
        // off any fraction.
        int Number(JsonElement e, string key) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? (int)v.GetDouble() : 0;
        var additional = resource.TryGetProperty("additionalData", out var a) && a.ValueKind == JsonValueKind.Object ? a : default;
        var sizes = additional.ValueKind == JsonValueKind.Object && additional.TryGetProperty("downloadInfo", out var d) ? d : default;
        var isCover = Text(resource, "type") == "cover";
        var text = new StringBuilder();
        text.Append(isCover ? "CoverResource " : "Resource ").Append(Text(resource, "id")).Append(' ').Append(Number(resource, "version"))
            .Append(' ').Append(Number(sizes, "resourceDownloadSizeInKB")).Append(' ').Append(additional.ValueKind == JsonValueKind.Object ? additional.GetRawText() : "");
        if (isCover)
            text.Append(' ').Append(Number(resource, "issueId")).Append(' ').Append(Number(sizes, "issueDownloadSizeInKB"));
        var titles = resource.TryGetProperty("resourceTitle", out var t) ? t : default;
        // A cover has its one address in "preview"; other resources have either an array or a
        // single string in "resource". All three become an array so that one loop handles them.
        var addresses = isCover ? [resource.GetProperty("preview")]
            : resource.GetProperty("resource") is { ValueKind: JsonValueKind.Array } list ? list.EnumerateArray().ToArray()
            : [resource.GetProperty("resource")];
        for (var i = 0; i < addresses.Length; i++)
        {
            // Titles in an array pair with addresses by index, and an address beyond the last
            // title gets an empty one: generated resource 1 has two addresses but one title, so
            // its second file is untitled. A title given as a plain string counts only if the
            // address is a plain string too.
            var title = isCover ? ""
                : titles.ValueKind == JsonValueKind.Array ? (i < titles.GetArrayLength() && titles[i].ValueKind == JsonValueKind.String ? titles[i].GetString()! : "")
                : addresses.Length == 1 && resource.GetProperty("resource").ValueKind != JsonValueKind.Array ? Text(resource, "resourceTitle") : "";
            // Backslashes still present after JSON decoding are removed. Generated resource 2
            // decodes to "h/x\€2.jpg" and is expected as "h/x€2.jpg".
            var path = addresses[i].GetString()!.Replace("\\", "", StringComparison.Ordinal);
            text.Append(" | ").Append(title).Append(' ').Append(path).Append(' ').Append(ContentJSONParser.GetFileNameFromPath(path));
        }
        return text.ToString();
    }

    /// <summary>Resources of every shape the server sends, with texts of one to four bytes a character and escapes.</summary>
    private static string Generated()
    {
        var json = new StringBuilder("{\"issue\":{\"version\":1,\"id\":7,\"title\":\"Gro\u00dfes Buch\",\"resources\":[");
        // Text kind, shape and presence of additionalData repeat every 5, 3 and 7 resources, so
        // all their combinations occur within 105; 300 covers them more than twice.
        for (var i = 0; i < 300; i++)
        {
            // The text is inserted into JSON as it stands, so its quote and line break are already
            // escaped. Resource 4 decodes to q, a quote, a line break and 4. Resource 5 carries a
            // genuine replacement character, which must not be taken for a decoding error. At 71
            // both conditions hold and the first one wins. The number at the end keeps the ids
            // distinct.
            var text = (i % 5) switch { 0 => "a", 1 => "ä", 2 => "€", 3 => "𝄞", _ => "q\\\"\\n" } + (i % 11 == 5 ? "\uFFFD" : i % 13 == 6 ? "\\u00e4" : "") + i;
            json.Append(i > 0 ? "," : "").Append("{\"id\":\"").Append(text).Append("\",\"version\":").Append(i % 4);
            json.Append((i % 3) switch
            {
                0 => $",\"type\":\"cover\",\"issueId\":{i},\"preview\":\"http:\\/\\/h\\/c\\/{text}.jpg\"",
                1 => $",\"resource\":[\"http://h/b/{text}.mp3\",\"p/{i}.zip\"],\"resourceTitle\":[\"{text}\"]",
                _ => $",\"resource\":\"h\\/x\\\\{text}.jpg\",\"resourceTitle\":\"T {text}\"",
            });
            // Every seventh resource, starting with 0, has no additionalData and must report sizes
            // of 0 and an empty raw text. In the others the second size is twice the first and
            // never equal to it, so mixing up the two would show.
            if (i % 7 != 0)
                json.Append(",\"additionalData\":{\"bookInfo\":{\"coverButtonLabel\":\"").Append(text).Append("<br>\"},\"downloadInfo\":{\"resourceDownloadSizeInKB\":").Append(i).Append(",\"issueDownloadSizeInKB\":").Append(2 * i).Append("}}");
            json.Append('}');
        }
        return json.Append("]}}").ToString();
    }

    [Fact]
    public void Resources_read_in_any_order_are_those_read_in_order_and_stay_the_same_objects()
    {
        var expected = InOrder(Parse().resourcesList);
        Assert.Equal(5, expected.Count);

        var issue = Parse();
        // ToList makes the reads happen now, from index 4 down to 0. The list is then turned round
        // so that position i holds resource i again.
        var backwards = Enumerable.Range(0, 5).Reverse().Select(i => issue.resourcesList[i]).ToList();
        backwards.Reverse();

        Assert.Equal(expected, InOrder(backwards));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Same(backwards[i], issue.resourcesList[i]));
        // Enumerating the list must give the same resources as indexing it did.
        Assert.Equal(backwards, issue.resourcesList);
    }

    [Fact]
    public void Threads_reading_the_same_catalogue_at_once_get_the_same_resources()
    {
        var issue = Parse();
        // The barrier lets the eight readers go together, so that their first reads overlap. Its
        // count, the length of the range and the degree of parallelism belong together: a barrier
        // that waits for more threads than arrive never opens.
        using var start = new Barrier(8);
        var seen = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(_ =>
        {
            start.SignalAndWait();
            return issue.resourcesList.ToArray();
        }).ToList();

        // Agreement among the threads is not enough, since all could hold the same wrong
        // resources; the next check compares one result with a parse read by a single thread.
        Assert.All(seen, resources => Assert.Equal(seen[0], resources));
        Assert.Equal(InOrder(Parse().resourcesList), InOrder(seen[0]));
    }

    [Fact]
    public void Resources_inserted_or_removed_before_any_is_read_leave_the_others_in_their_places()
    {
        var expected = InOrder(Parse().resourcesList);
        var issue = Parse();
        var added = new Resource { title = "added" };

        // The five resources become ä-1, added, ß, c, plain, € last; RemoveAt(3) then takes out c.
        // RemoveAll comes last because its condition looks at titles and so reads resources, while
        // the earlier edits must work on unread ones.
        issue.resourcesList.Insert(1, added);
        issue.resourcesList.RemoveAt(3);
        issue.resourcesList.Add(new Resource { title = "end" });
        Assert.Equal(1, issue.resourcesList.RemoveAll(r => r.title == "plain"));

        Assert.Same(added, issue.resourcesList[1]);
        // Of the original resources 0, 1 and 4 remain, which are ä-1, ß and € last. Comparing
        // whole descriptions shows that each place still leads to its own text after the shifts.
        Assert.Equal([expected[0], Describe(added), expected[1], expected[4]], InOrder(issue.resourcesList.Take(4)));
        Assert.Equal(["ä-1", "added", "ß", "€ last", "end"], issue.resourcesList.Select(r => r.title));
    }

    [Fact]
    public void A_half_surrogate_pair_anywhere_the_parser_reads_still_fails_the_whole_catalogue()
    {
        // The resource with the broken text is the last one: it is read during the parse, not later.
        var broken = Catalogue.Replace("\"€ last\"", "\"\\ud800\"", StringComparison.Ordinal);
        // The replacement id is the escape for a high surrogate with no low one after it, which
        // cannot be decoded to valid text. The parse must return null and log exactly one message.
        var logged = new List<string>();

        Assert.Null(ContentJSONParser.ParseJSONStringToIssue(broken, logged.Add));
        Assert.Equal(["Error while parsing JSON"], logged);
    }
}
