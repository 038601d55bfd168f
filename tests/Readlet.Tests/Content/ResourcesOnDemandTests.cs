using System.Text;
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

    private static Issue Parse() => ContentJSONParser.ParseJSONStringToIssue(Catalogue, _ => { }) ?? throw new InvalidOperationException("no catalogue");

    private static string Describe(Resource resource)
    {
        var text = new StringBuilder();
        text.Append(resource.GetType().Name).Append(' ').Append(resource.title).Append(' ').Append(resource.version)
            .Append(' ').Append(resource.downloadSizeKB).Append(' ').Append(resource.additionalJSONData);
        if (resource is CoverResource cover)
            text.Append(' ').Append(cover.issueId).Append(' ').Append(cover.contentDownloadSizeKB);
        foreach (var file in resource.filesList)
        {
            text.Append(" | ").Append(file.title).Append(' ').Append(file.filePath).Append(' ').Append(file.fileName)
                .Append(ReferenceEquals(file.resource, resource) ? "" : " (other owner)");
        }
        return text.ToString();
    }

    private static List<string> InOrder(IEnumerable<Resource> resources) => resources.Select(Describe).ToList();

    [Fact]
    public void Resources_read_in_any_order_are_those_read_in_order_and_stay_the_same_objects()
    {
        var expected = InOrder(Parse().resourcesList);
        Assert.Equal(5, expected.Count);

        var issue = Parse();
        var backwards = Enumerable.Range(0, 5).Reverse().Select(i => issue.resourcesList[i]).ToList();
        backwards.Reverse();

        Assert.Equal(expected, InOrder(backwards));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Same(backwards[i], issue.resourcesList[i]));
        Assert.Equal(backwards, issue.resourcesList);
    }

    [Fact]
    public void Threads_reading_the_same_catalogue_at_once_get_the_same_resources()
    {
        var issue = Parse();
        using var start = new Barrier(8);
        var seen = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(_ =>
        {
            start.SignalAndWait();
            return issue.resourcesList.ToArray();
        }).ToList();

        Assert.All(seen, resources => Assert.Equal(seen[0], resources));
        Assert.Equal(InOrder(Parse().resourcesList), InOrder(seen[0]));
    }

    [Fact]
    public void Resources_inserted_or_removed_before_any_is_read_leave_the_others_in_their_places()
    {
        var expected = InOrder(Parse().resourcesList);
        var issue = Parse();
        var added = new Resource { title = "added" };

        issue.resourcesList.Insert(1, added);
        issue.resourcesList.RemoveAt(3);
        issue.resourcesList.Add(new Resource { title = "end" });
        Assert.Equal(1, issue.resourcesList.RemoveAll(r => r.title == "plain"));

        Assert.Same(added, issue.resourcesList[1]);
        Assert.Equal([expected[0], Describe(added), expected[1], expected[4]], InOrder(issue.resourcesList.Take(4)));
        Assert.Equal(["ä-1", "added", "ß", "€ last", "end"], issue.resourcesList.Select(r => r.title));
    }

    [Fact]
    public void A_half_surrogate_pair_anywhere_the_parser_reads_still_fails_the_whole_catalogue()
    {
        // The resource with the broken text is the last one: it is read during the parse, not later.
        var broken = Catalogue.Replace("\"€ last\"", "\"\\ud800\"", StringComparison.Ordinal);
        var logged = new List<string>();

        Assert.Null(ContentJSONParser.ParseJSONStringToIssue(broken, logged.Add));
        Assert.Equal(["Error while parsing JSON"], logged);
    }
}
