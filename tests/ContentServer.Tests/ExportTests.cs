/*
 * Exports the test library into a temporary folder and checks the resulting tree and the report of
 * written and removed files. One test holds the tree against a running server, byte for byte;
 * others export twice, with or without a change between, to see what the second run touches. The
 * rest cover what must stay out of the tree and which target folders, public addresses and nginx
 * values are refused. The second export of a test relies on what the first left in the same tree.
 */
using System.Text;
using ContentServer.Export;

namespace ContentServer.Tests;

/// <summary>The static tree for web servers and CDNs: what serve answers, written once, touched only where the library changed.</summary>
public sealed class ExportTests : IDisposable
{
    /// <summary>
    /// The closing slash matters: cutting this text off an address leaves a path relative to the
    /// tree, without a slash in front.
    /// </summary>
    private static readonly Uri PublicBase = new("https://books.example.com/readlet/");

    private readonly TestLibrary _library = new();
    private readonly string _out = Directory.CreateTempSubdirectory("export-tests-").FullName;

    /// <summary>
    /// Adds the app versions, from which the two "latest" answers of the tree come; one test
    /// deletes the file again to see them removed.
    /// </summary>
    public ExportTests() =>
        _library.Write("apps.json", """{ "apps": { "readlet": { "develop": { "latestVersion": "1.4.0" } } } }"""u8.ToArray());

    public void Dispose()
    {
        _library.Dispose();
        Directory.Delete(_out, recursive: true);
    }

    /// <summary>
    /// Not created in advance, so tests can check whether an export made it. Lying one level below
    /// the temporary folder, it leaves room beside it for files that must not get in.
    /// </summary>
    private string Tree => Path.Combine(_out, "tree");

    [Fact]
    public async Task Tree_holds_exactly_what_serve_answers_for_the_same_public_base()
    {
        // Export and server get the same library and the same public base, since the catalogues
        // contain absolute addresses and would differ otherwise.
        var report = StaticExport.Export(_library.Root, Tree, PublicBase);
        await using var host = await ContentServerHost.StartAsync(_library.Root,
            options: new ContentServerOptions { Log = null, PublicBase = PublicBase });
        using var client = new HttpClient();

        // Every catalogue of both pages, every address the catalogues name, and the app answers.
        var expected = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string page in new[] { "60", "62" })
        {
            // Maps a file of the tree to the request that must give the same bytes.
            expected[$"catalogues/{page}/covers.json"] = $"index.php?id={page}&random=0.1";
            foreach (int issue in new[] { TestLibrary.PictureBook, TestLibrary.Course })
                expected[$"catalogues/{page}/{issue}.json"] = $"index.php?id={page}&issue={issue}&random=0.2";
        }
        var covers = Catalogue.Parse(await client.GetStringAsync(host.CatalogueUrl()));
        var addresses = covers.Addresses().ToList();
        foreach (int issue in new[] { TestLibrary.PictureBook, TestLibrary.Course })
            addresses.AddRange(Catalogue.Parse(await client.GetStringAsync(host.CatalogueUrl(issue))).Addresses());
        foreach (string address in addresses)
        {
            Assert.StartsWith(PublicBase.AbsoluteUri, address);
            expected[address[PublicBase.AbsoluteUri.Length..]] = address[PublicBase.AbsoluteUri.Length..];
        }
        expected["api/readlet/develop/latest"] = "api/readlet/develop/latest";
        expected["apps/readlet/develop/latest"] = "apps/readlet/develop/latest";

        // Comparing the whole sorted list finds missing files as well as surplus ones. The
        // manifest is left out because it is in the tree without being an answer of the server.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), TreeFiles().Where(f => f != ExportLayout.ManifestName));
        foreach (var (file, request) in expected)
        {
            using var post = new HttpRequestMessage(HttpMethod.Post, host.BaseAddress + request) { Content = new StringContent("random=0.3") };
            using var answer = await client.SendAsync(post);
            byte[] served = await answer.Content.ReadAsByteArrayAsync();
            Assert.True(File.ReadAllBytes(Path.Combine(Tree, file)).SequenceEqual(served), file);
        }
        // The first export must report each expected file as written, and the manifest not at all.
        Assert.Equal(expected.Count, report.Written.Count);
    }

    [Fact]
    public void Export_of_an_unchanged_library_touches_no_file()
    {
        StaticExport.Export(_library.Root, Tree, PublicBase);
        // Includes the manifest, so rewriting even that with a new time would fail the test.
        var before = TreeFiles().ToDictionary(f => f, f => File.GetLastWriteTimeUtc(Path.Combine(Tree, f)));

        var again = StaticExport.Export(_library.Root, Tree, PublicBase);

        Assert.Empty(again.Written);
        Assert.Empty(again.Removed);
        Assert.Equal(before, TreeFiles().ToDictionary(f => f, f => File.GetLastWriteTimeUtc(Path.Combine(Tree, f))));
    }

    [Fact]
    public void A_changed_book_changes_only_its_own_files_and_the_shelf_catalogues()
    {
        StaticExport.Export(_library.Root, Tree, PublicBase);
        // No file of book 1002 is expected in the report, so a newer time with equal content must
        // not count as a change.
        File.SetLastWriteTimeUtc(_library.PathOf("books/1002/ton/l1.mp3"), DateTime.UtcNow.AddHours(1)); // touched, same bytes
        _library.Write("books/1001/igel_01.mp3", Media.Mp3(77, 4000));
        File.Delete(_library.PathOf("books/1001/pagePreview_S02.jpg"));
        string stale = Path.Combine(Tree, "files", "1001", "pagePreview_S02.jpg");

        var report = StaticExport.Export(_library.Root, Tree, PublicBase);

        // The cover carries the book's content size, so the shelf catalogues change with it.
        Assert.Equal(
            ["catalogues/60/1001.json", "catalogues/60/covers.json", "catalogues/62/1001.json", "catalogues/62/covers.json", "files/1001/igel_01.mp3"],
            report.Written.Order(StringComparer.Ordinal));
        // The deleted picture leaves the tree too and is reported as removed, not as written.
        Assert.Equal(["files/1001/pagePreview_S02.jpg"], report.Removed);
        Assert.False(File.Exists(stale));
        Assert.Equal(_library.Read("books/1001/igel_01.mp3"), File.ReadAllBytes(Path.Combine(Tree, "files", "1001", "igel_01.mp3")));
    }

    [Fact]
    public void Only_what_an_earlier_export_wrote_is_ever_removed()
    {
        Directory.CreateDirectory(Tree);
        // Stands in the tree before the first export, so no export has written it and none may
        // remove it.
        File.WriteAllText(Path.Combine(Tree, "index.html"), "the publisher's own page");
        StaticExport.Export(_library.Root, Tree, PublicBase);
        File.Delete(_library.PathOf("apps.json"));

        var report = StaticExport.Export(_library.Root, Tree, PublicBase);

        Assert.Equal(["api/readlet/develop/latest", "apps/readlet/develop/latest"], report.Removed.Order(StringComparer.Ordinal));
        // Folders that become empty through the removal must go as well.
        Assert.False(Directory.Exists(Path.Combine(Tree, "api")));
        Assert.Equal("the publisher's own page", File.ReadAllText(Path.Combine(Tree, "index.html")));
    }

    [Fact]
    public void Files_leading_outside_the_library_are_not_exported()
    {
        // Lies beside the tree, not in it, so its text can only get there by way of the link.
        string outside = Path.Combine(_out, "geheim.mp3");
        File.WriteAllText(outside, "SECRET");
        File.CreateSymbolicLink(_library.PathOf("books/1001/geheim.mp3"), outside);

        var report = StaticExport.Export(_library.Root, Tree, PublicBase);

        Assert.Contains(report.Warnings, w => w.StartsWith("Skipped books/1001/geheim.mp3", StringComparison.Ordinal));
        Assert.DoesNotContain(TreeFiles(), f => f.Contains("geheim", StringComparison.Ordinal));
        // Searches the content too, in case the file was copied under another name. Latin-1 turns
        // each byte into one character, so pictures and sounds can be read as text.
        Assert.All(TreeFiles(), f => Assert.DoesNotContain("SECRET", File.ReadAllText(Path.Combine(Tree, f), Encoding.Latin1)));
    }

    [Fact]
    public void Files_and_folders_named_with_a_leading_dot_are_left_out_with_a_warning_each()
    {
        _library.Write("books/1001/.notizen.txt", "privat"u8.ToArray());
        _library.Write("books/1001/.cache/alt.mp3", "alt"u8.ToArray());

        var report = StaticExport.Export(_library.Root, Tree, PublicBase);

        Assert.Contains("Left out books/1001/.notizen.txt: its name starts with a dot.", report.Warnings);
        // A folder is reported once, with a closing slash, and the file inside it gets into the
        // tree no more than the folder does.
        Assert.Contains("Left out books/1001/.cache/: its name starts with a dot.", report.Warnings);
        Assert.DoesNotContain(TreeFiles(), f => f.Contains("notizen", StringComparison.Ordinal) || f.Contains("alt.mp3", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    public void A_tree_that_is_the_library_folder_or_holds_it_is_refused_before_anything_is_written(string relative)
    {
        // "." gives the library folder itself, ".." the folder that contains it.
        string tree = Path.GetFullPath(Path.Combine(_library.Root, relative));
        var before = Directory.GetFileSystemEntries(_library.Root, "*", SearchOption.AllDirectories).Order().ToArray();

        var refused = Assert.Throws<ArgumentException>(() => StaticExport.Export(_library.Root, tree, PublicBase));

        Assert.Contains("would hold the library", refused.Message);
        Assert.Equal(before, Directory.GetFileSystemEntries(_library.Root, "*", SearchOption.AllDirectories).Order().ToArray());
        // For ".." the target lies outside the listing compared above, so the manifest is looked
        // for there separately.
        Assert.False(File.Exists(Path.Combine(tree, ExportLayout.ManifestName)));
    }

    [Theory]
    [InlineData("ftp://books.example.com/", null)]
    [InlineData("https://books.example.com/?x=1", null)]
    [InlineData("https://books.example.com/", "books/1001/public")]
    public void Unusable_public_base_or_a_tree_inside_the_books_is_refused(string publicBase, string? treeInLibrary)
    {
        // The first two rows have a usable tree and a bad address, the third a good address and a
        // tree inside a book's folder.
        string tree = treeInLibrary is null ? Tree : _library.PathOf(treeInLibrary);

        Assert.Throws<ArgumentException>(() => StaticExport.Export(_library.Root, tree, new Uri(publicBase)));
        // The refusal has to come before the target folder is created.
        Assert.False(Directory.Exists(tree));
    }

    [Fact]
    public void Nginx_block_refuses_values_that_would_change_its_meaning()
    {
        Directory.CreateDirectory(Tree);
        // The folder really exists, so the refusal is due to its name: the quote and the semicolon
        // could end a value in the nginx configuration and start a new directive.
        string odd = Directory.CreateDirectory(Path.Combine(_out, "a\"; include x")).FullName;

        Assert.Throws<ArgumentException>(() => NginxConfig.Render(odd, PublicBase));
        Assert.Throws<ArgumentException>(() => NginxConfig.Render(Tree, new Uri("https://books.example.com/a%20b/")));
        Assert.Throws<ArgumentException>(() => NginxConfig.Render(Tree, PublicBase, "80; include /etc/passwd"));
        // The same call with plain values must succeed; the location joins the path of the public
        // base, /readlet/, with files/.
        Assert.Contains("location ^~ /readlet/files/", NginxConfig.Render(Tree, PublicBase));
    }

    /// <summary>
    /// Lists paths relative to the tree, with forward slashes and in ordinal order, so they compare
    /// with the expected names on any platform. The tree must exist, or the enumeration throws.
    /// </summary>
    private List<string> TreeFiles() =>
        Directory.EnumerateFiles(Tree, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Tree, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
}
