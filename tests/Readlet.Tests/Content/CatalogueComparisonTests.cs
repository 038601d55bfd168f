/*
 * Compares a local catalogue with the files on disk and with a server catalogue, to decide whether
 * a book is complete, current, or needs files fetched or removed. The catalogues are written in
 * the short notation of CatalogueNotation, and results are turned back into it, so each table row
 * can be read as input and outcome. Plain files are judged by their presence on disk, archives
 * mainly by the ledger, a list of archive names. The methods under test treat an archive lying on
 * disk differently, which the rows for p.zip pin down.
 */
using LUMO.Readlet;
using static Readlet.Tests.Content.CatalogueNotation;

namespace Readlet.Tests.Content;

// Files live in a real temporary folder; a ledger of null means "no ledger", "" an empty one.
public class CatalogueComparisonTests
{
    /// <summary>
    /// A plain file has to be on disk; naming it in the ledger does not help. An archive passes if
    /// the ledger names it, if it is on disk, or if there is no ledger at all. The ending is
    /// matched without regard to case, as pack.ZIP shows.
    /// </summary>
    [Theory]
    [InlineData("", "", null, true)]
    [InlineData("A@1:a.mp3 B@1:b.jpg", "a.mp3 b.jpg", null, true)]
    [InlineData("A@1:a.mp3 B@1:b.jpg", "a.mp3", null, false)]
    [InlineData("A@1:pack.zip", "", null, true)]
    [InlineData("A@1:pack.zip", "", "", false)]
    [InlineData("A@1:pack.zip", "", "other.zip pack.zip", true)]
    [InlineData("A@1:pack.zip", "pack.zip", "", true)]
    [InlineData("A@1:a.mp3", "", "a.mp3", false)]
    [InlineData("A@1:pack.ZIP,a.mp3", "a.mp3", "pack.ZIP", true)]
    public void Files_complete_needs_every_plain_file_and_every_archive_known_or_on_disk(
        string local, string existingFiles, string? ledger, bool expected)
    {
        using var folder = new TempFolder();
        folder.CreateFiles(existingFiles);

        Assert.Equal(expected, Build(local, folder.PathWithSeparator).FilesComplete(Ledger(ledger)));
    }

    /// <summary>
    /// The disk plays no part: /nowhere/ holds no files, yet the first row is up to date. Both
    /// catalogues need the same number of resources, each server resource needs a local one of the
    /// same title, and the local ones of that title must all have its version. With a ledger, the
    /// server's archives must be named in it as well.
    /// </summary>
    [Theory]
    [InlineData("A@1:a.mp3 B@1:b.mp3", "A@1:a.mp3 B@1:b.mp3", null, true)]
    [InlineData("A@1 B@1", "B@1 A@1", null, true)]
    [InlineData("A@1", "A@1 B@1", null, false)]
    [InlineData("A@1 B@1", "A@1 C@1", null, false)]
    [InlineData("A@1", "A@2", null, false)]
    [InlineData("A@1:p.zip", "A@1:p.zip", null, true)]
    [InlineData("A@1:p.zip", "A@1:p.zip", "", false)]
    [InlineData("A@1:p.zip", "A@1:p.zip", "p.zip", true)]
    [InlineData("A@1", "A@1:p.zip", "", false)] // the server's files decide, not the device's
    [InlineData("A@1 A@2", "A@1 A@1", null, false)] // one of the repeated local resources differs
    [InlineData("A@1 A@1", "A@1 A@1", null, true)]
    [InlineData("A@1 B@1", "A@1 A@1", null, true)] // equal counts and every server resource matched
    [InlineData("A@1 A@1", "A@1 B@1", null, false)]
    public void Files_up_to_date_compares_identities_versions_and_the_ledger(
        string local, string server, string? ledger, bool expected)
    {
        Assert.Equal(expected, Build(local, "/nowhere/").FilesUpToDate(Build(server, ServerFolder), Ledger(ledger)));
    }

    /// <summary>
    /// A server resource is returned when it is new, when its version differs from a local one, or
    /// when one of its files is missing. Unlike in FilesComplete, an archive on disk counts for
    /// nothing here and only the ledger does. In the last row the server lists b.mp3 for A, which
    /// the device lacks, so A is fetched although the versions agree.
    /// </summary>
    [Theory]
    [InlineData("A@1:a.mp3", "A@1:a.mp3", true, "a.mp3", null, "")]
    [InlineData("A@1:a.mp3", "A@1:a.mp3 B@1:b.mp3", true, "a.mp3", null, "B@1")]
    [InlineData("A@1:a.mp3", "A@2:a.mp3", true, "a.mp3", null, "A@2")]
    [InlineData("A@1:a.mp3", "A@1:a.mp3", true, "", null, "A@1")]
    [InlineData("A@1:a.mp3", "A@1:a.mp3", false, "", null, "")] // no folder: plain files are not counted
    [InlineData("A@1:p.zip", "A@1:p.zip", true, "", null, "")] // no ledger: archives are not counted
    [InlineData("A@1:p.zip", "A@1:p.zip", true, "", "", "A@1")]
    [InlineData("A@1:p.zip", "A@1:p.zip", true, "p.zip", "", "A@1")] // an archive on disk is not extracted
    [InlineData("A@1:p.zip", "A@1:p.zip", false, "", "p.zip", "")]
    [InlineData("A@1", "C@1 A@2 B@1", true, "", null, "C@1 A@2 B@1")]
    [InlineData("", "A@1:a.mp3 B@1", false, "", null, "A@1 B@1")]
    [InlineData("A@1:a.mp3 A@2:a.mp3", "A@1:a.mp3", true, "a.mp3", null, "A@1")] // listed once
    [InlineData("A@1:a.mp3 A@1:a.mp3", "A@1:a.mp3", true, "a.mp3", null, "")]
    [InlineData("A@1:a.mp3", "A@1:a.mp3 A@2:a.mp3", true, "a.mp3", null, "A@2")]
    [InlineData("B@1 A@1:a.mp3", "A@1:a.mp3,b.mp3 B@1", true, "a.mp3", null, "A@1")]
    public void Missing_or_updated_resources_are_the_server_resources_to_fetch_in_server_order(
        string local, string server, bool folderExists, string existingFiles, string? ledger, string expected)
    {
        using var folder = new TempFolder();
        folder.CreateFiles(existingFiles);
        // The missing folder is a name below the temporary one that is not created, so the path
        // has the usual form with its closing separator.
        var issuePath = folderExists ? folder.PathWithSeparator : folder.PathWithSeparator + "missing" + Path.DirectorySeparatorChar;
        var serverIssue = Build(server, ServerFolder);

        var result = Build(local, issuePath).GetMissingOrUpdatedResources(serverIssue, issuePath, Ledger(ledger));

        Assert.Equal(expected, Describe(result));
        // The result holds the server catalogue's own objects, not copies or local counterparts,
        // so a caller gets the server's addresses.
        Assert.All(result, resource => Assert.Contains(serverIssue.resourcesList, listed => ReferenceEquals(listed, resource)));
    }

    /// <summary>
    /// FilesUpToDate compares only the catalogues and does not notice that a.mp3 is gone;
    /// GetMissingOrUpdatedResources looks at the disk and does. Being up to date therefore does not
    /// mean that nothing is left to fetch.
    /// </summary>
    [Fact]
    public void A_deleted_plain_file_keeps_the_book_up_to_date_but_is_fetched_again()
    {
        using var folder = new TempFolder();
        folder.CreateFiles("b.mp3");
        var local = Build("A@1:a.mp3 B@1:b.mp3", folder.PathWithSeparator);
        var server = Build("A@1:a.mp3 B@1:b.mp3", ServerFolder);

        Assert.True(local.FilesUpToDate(server, null));
        Assert.Equal("A@1", Describe(local.GetMissingOrUpdatedResources(server, folder.PathWithSeparator, null)));
    }

    /// <summary>
    /// Needs no server catalogue. A resource lacking three files is listed once, but two equal
    /// resources are listed separately. An archive on disk is enough here even with an empty
    /// ledger, in contrast to GetMissingOrUpdatedResources.
    /// </summary>
    [Theory]
    [InlineData("A@1:a.mp3,b.mp3,c.mp3 B@1:d.mp3", "d.mp3", null, "A@1")]
    [InlineData("A@1:a.mp3 B@1:b.mp3 C@1:c.mp3", "b.mp3", null, "A@1 C@1")]
    [InlineData("A@1:p.zip", "", null, "")]
    [InlineData("A@1:p.zip", "", "", "A@1")]
    [InlineData("A@1:p.zip", "p.zip", "", "")]
    [InlineData("A@1:p.zip B@1:q.zip", "", "q.zip", "A@1")]
    [InlineData("A@1:a.mp3 A@1:a.mp3", "", null, "A@1 A@1")] // two resources, each listed
    public void Local_missing_resources_are_those_with_a_file_not_present(
        string local, string existingFiles, string? ledger, string expected)
    {
        using var folder = new TempFolder();
        folder.CreateFiles(existingFiles);

        var result = Build(local, folder.PathWithSeparator).GetLocalIssueMissingResources(folder.PathWithSeparator, Ledger(ledger));

        Assert.Equal(expected, Describe(result));
    }

    /// <summary>
    /// Only titles are compared: A@5 with another file still keeps the local A@1 and its a.mp3. The
    /// result consists of files, archives included, in the order of the local catalogue.
    /// </summary>
    [Theory]
    [InlineData("A@1:a.mp3 B@1:b1.mp3,b2.zip C@1:c.mp3", "A@2:a.mp3 C@1:c.mp3", "b1.mp3 b2.zip")]
    [InlineData("A@1:a.mp3", "A@5:other.mp3", "")]
    [InlineData("B@1:x.mp3 A@1:a.mp3 B@2:y.mp3", "A@1:a.mp3", "x.mp3 y.mp3")]
    [InlineData("A@1:a.mp3 B@1:b.mp3", "", "a.mp3 b.mp3")]
    [InlineData("a@1:a.mp3", "A@1:a.mp3", "a.mp3")] // identities are case-sensitive
    public void Outdated_files_belong_to_local_resources_the_server_dropped(string local, string server, string expectedFileNames)
    {
        var result = Build(local, "/book/").GetOutdatedResources(Build(server, ServerFolder));

        Assert.Equal(expectedFileNames, string.Join(" ", result.Select(file => file.fileName)));
        Assert.All(result, file => Assert.StartsWith("/book/", file.filePath));
    }

    /// <summary>
    /// The paths need not exist, because the supplied functions answer in place of the file system.
    /// </summary>
    [Fact]
    public void The_file_system_checks_can_be_supplied_by_the_store()
    {
        var asked = new List<string>();
        var local = Build("A@1:a.mp3 B@1:b.mp3", "/data/7/");
        var server = Build("A@1:a.mp3 B@1:b.mp3", ServerFolder);
        bool FileExists(string path)
        {
            asked.Add(path);
            return path.EndsWith("b.mp3", StringComparison.Ordinal);
        }

        var missing = local.GetMissingOrUpdatedResources(server, "/data/7/", null, FileExists, path => path == "/data/7/");

        Assert.Equal("A@1", Describe(missing));
        // Each plain file is asked for once, under the issue path and in order. This is checked
        // before the calls below, which use the same function and would lengthen the list.
        Assert.Equal(new[] { "/data/7/a.mp3", "/data/7/b.mp3" }, asked);
        Assert.False(local.FilesComplete(null, FileExists));
        // The supplied check looks only at the end of a path, so b.mp3 is found and a.mp3 is not,
        // even with an empty issue path.
        Assert.Equal("A@1", Describe(local.GetLocalIssueMissingResources("", null, FileExists)));
    }
}
