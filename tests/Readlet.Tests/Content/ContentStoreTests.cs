/*
 * Checks how ContentManager maps ids to folders below the configured data folder, and how it reads
 * catalogues and book descriptions back from there. A test first opens a TempDataFolder, which
 * points the process-wide data folder at a fresh temporary one, then plants files through its
 * Write method and calls the static readers. The TempDataFolder must exist before a path is asked
 * for. Disposing it resets the shared setting, so two of these tests must not overlap.
 */
using LUMO.Readlet;

namespace Readlet.Tests.Content;

public class ContentStoreTests
{
    /// <summary>
    /// The "resource" value appears in both shapes a reader has to accept: an array of addresses
    /// for "audio" and a single string for "text".
    /// </summary>
    private const string BookCatalogue = """
        {"issue": {"id": 1234, "version": 3, "title": "Book", "resources": [
          {"id": "audio", "version": 1, "resource": ["https://cdn.example/books/1234/media/track01.mp3", "https://cdn.example/x/pack.zip"]},
          {"id": "text", "version": 2, "resource": "https://cdn.example/books/1234/ContentData.xml"}
        ]}}
        """;

    private const string CoversCatalogue = """
        {"issue": {"id": 60, "version": 1, "resources": [
          {"id": "c1", "type": "cover", "issueId": 1234, "preview": "https://cdn.example/covers/b1.jpg"}
        ]}}
        """;

    [Fact]
    public void Folders_are_the_data_folder_followed_by_the_book_id_or_Covers()
    {
        using var data = new TempDataFolder();

        Assert.Equal(data.Path + "1234" + Path.DirectorySeparatorChar, ContentManager.GetIssuePath("1234"));
        Assert.Equal(data.Path + "Covers" + Path.DirectorySeparatorChar, ContentManager.CoversPath);
        // This id is static and would outlive the test, hence the return to "" at the end. The
        // folder built from it carries the prefix "Issue_", while GetIssuePath uses the bare id.
        ConfigurationValues.currentIssueId = "7";
        Assert.Equal(data.Path + "Issue_7" + Path.DirectorySeparatorChar, ConfigurationValues.CurrentIssueDataPath);
        ConfigurationValues.currentIssueId = "";
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../1234")]
    [InlineData("12/34")]
    [InlineData("/tmp")]
    public void A_book_id_that_is_no_plain_folder_name_is_refused(string issueId)
    {
        using var data = new TempDataFolder();

        Assert.Throws<ArgumentException>(() => ContentManager.GetIssuePath(issueId));
    }

    [Fact]
    public void A_stored_book_catalogue_reads_back_with_local_file_paths()
    {
        using var data = new TempDataFolder();
        data.Write("1234/json.txt", BookCatalogue);

        var issue = ContentManager.GetLocalContentIssue("1234");

        var folder = ContentManager.GetIssuePath("1234");
        Assert.NotNull(issue);
        Assert.Equal(3, issue.version);
        // Only the last step of an address is kept: ".../1234/media/track01.mp3" becomes
        // "track01.mp3" directly in the book folder. The order is that of the resources, then of
        // the files inside each.
        Assert.Equal(
            [folder + "track01.mp3", folder + "pack.zip", folder + "ContentData.xml"],
            issue.resourcesList.SelectMany(r => r.filesList).Select(f => f.filePath));
        Assert.True(ContentManager.LocalContentIssueDataExists("1234"));
    }

    [Fact]
    public void The_stored_covers_catalogue_reads_back_with_local_cover_paths()
    {
        using var data = new TempDataFolder();
        data.Write("Covers/json.txt", CoversCatalogue);

        var cover = Assert.IsType<CoverResource>(Assert.Single(ContentManager.GetLocalCoverIssue()!.resourcesList));

        // This is the book the cover belongs to, not the id 60 of the catalogue around it.
        Assert.Equal(1234, cover.issueId);
        Assert.Equal(ContentManager.CoversPath + "b1.jpg", Assert.Single(cover.filesList).filePath);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"other\": {}}")]
    public void A_missing_or_unreadable_catalogue_reads_as_none(string? storedText)
    {
        using var data = new TempDataFolder();
        // Created for the null row too, so that row tests a missing file in an existing book
        // folder.
        Directory.CreateDirectory(data.Path + "1234");
        if (storedText != null)
        {
            data.Write("1234/json.txt", storedText);
            data.Write("Covers/json.txt", storedText);
        }

        Assert.Null(ContentManager.GetLocalContentIssue("1234"));
        Assert.Null(ContentManager.GetLocalCoverIssue());
        // Existence looks at the file alone: "{ not json" counts as existing data although reading
        // it gives null.
        Assert.Equal(storedText != null, ContentManager.LocalContentIssueDataExists("1234"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("<daten><kapitel id=\"K1\"><dataSet id=\"A\"/></kapitel></daten>", true)]
    [InlineData("<daten><kapitel", false)]
    public void The_book_description_is_read_from_ContentData_xml_in_the_book_folder(string? storedText, bool readable)
    {
        using var data = new TempDataFolder();
        // For null neither the file nor the folder "1234" is made, so the reader must cope with
        // both being absent.
        if (storedText != null)
        {
            data.Write("1234/ContentData.xml", storedText);
        }

        var contentData = ContentManager.GetContentDataForIssueId("1234");

        Assert.Equal(readable, contentData != null);
        if (readable)
        {
            Assert.Equal(["A"], contentData!.GetAllDataSetIds());
        }
    }
}
