/*
 * Builds a temporary library with LibraryBuilder and reads back the catalogues and zip files from
 * its "build" folder. Most tests build, change a source file, build again and compare versions,
 * which must rise exactly where content changed. Others check sizes, package data and the refusal
 * of a broken library. The last one goes through a running server, where Rebuild takes the place
 * of Build.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;

namespace ContentServer.Tests;

public sealed class LibraryBuildTests : IDisposable
{
    private readonly TestLibrary _library = new();

    public void Dispose() => _library.Dispose();

    private BuildReport Build() => LibraryBuilder.Build(_library.Root);

    /// <summary>
    /// Reads the file anew on each call, so it needs a finished build. A catalogue kept in a
    /// variable stays as it was and can be compared with a later one.
    /// </summary>
    private Catalogue Book(int issue) => Catalogue.Load(Path.Combine(_library.Root, "build", LibraryBuilder.BookCatalogueFileName(issue)));

    private Catalogue Covers() => Catalogue.Load(Path.Combine(_library.Root, "build", LibraryBuilder.CoversCatalogueFileName));

    [Fact]
    public void Plain_files_become_one_resource_each_with_size_in_kilobytes_rounded_up()
    {
        Build();
        var book = Book(TestLibrary.PictureBook);

        // The cover is shown from the covers catalogue and is not part of the content.
        Assert.Equal(["ContentData.xml", "igel_01.mp3", "pagePreview_S02.jpg"], book.Resources.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(2, book.SizeKbOf("igel_01.mp3"));          // 1500 bytes
        // Exactly 1000 bytes stay at 1, so rounding up adds nothing to a full kilobyte.
        Assert.Equal(1, book.SizeKbOf("pagePreview_S02.jpg"));  // 1000 bytes
        Assert.Equal(1, book.SizeKbOf("ContentData.xml"));      // a few bytes still count
        Assert.All(book.Resources.Values, r => Assert.Equal(1, (int)r["version"]!));
        Assert.Equal("files/1001/igel_01.mp3", (string)book.Resources["igel_01.mp3"]["resource"]!);
    }

    [Fact]
    public void Packages_carry_zip_data_from_the_declaration_or_from_the_folder_layout()
    {
        Build();
        var book = Book(TestLibrary.Course);

        Assert.Equal(["gross", "seiten", "ton"], book.Resources.Keys.Order(StringComparer.Ordinal));
        // "seiten" still has an additionalData object; only zipData is absent from it.
        Assert.Null(book.Resources["seiten"]["additionalData"]!["zipData"]);
        // Compared as JSON text, so the order of the two keys matters as well as their values.
        Assert.Equal(ZipData("media", "audio"), book.Resources["ton"]["additionalData"]!["zipData"]!.ToJsonString());
        // bilder/gross/foto.jpg is not declared: saved in "bilder", extracted into "bilder/gross".
        Assert.Equal(ZipData("bilder", "gross"), book.Resources["gross"]["additionalData"]!["zipData"]!.ToJsonString());
        Assert.Equal("files/1002/gross.zip", (string)book.Resources["gross"]["resource"]!);

        string zip = TestLibrary.BuiltZip(Path.Combine(_library.Root, "build"), TestLibrary.Course, "gross");
        using (var archive = ZipFile.OpenRead(zip))
            Assert.Equal(["foto.jpg"], archive.Entries.Select(e => e.FullName));
        // A package's size is that of its zip, not of the files in it. Dividing by 1000.0 keeps
        // the fraction: 1201 bytes give 1.201 and so 2, where integer division would give 1.
        Assert.Equal((int)Math.Ceiling(new FileInfo(zip).Length / 1000.0), book.SizeKbOf("gross"));
    }

    private static string ZipData(string target, string extract) =>
        new JsonObject { ["targetFolder"] = target, ["extractFolder"] = extract }.ToJsonString();

    [Fact]
    public void Building_again_without_changes_writes_nothing_and_keeps_every_version()
    {
        Build();
        string before = File.ReadAllText(Path.Combine(_library.Root, "build", LibraryBuilder.BookCatalogueFileName(TestLibrary.Course)));

        // Same bytes written again: a touched file is not a changed one.
        _library.Write("books/1001/igel_01.mp3", _library.Read("books/1001/igel_01.mp3"));
        var report = Build();

        Assert.False(report.WroteFiles);
        Assert.Empty(report.Changes);
        Assert.Equal(before, File.ReadAllText(Path.Combine(_library.Root, "build", LibraryBuilder.BookCatalogueFileName(TestLibrary.Course))));
    }

    [Fact]
    public void Changed_file_gets_a_new_version_and_nothing_else_does()
    {
        Build();
        // Both catalogues are loaded before the second build, which replaces their files.
        var oldBook = Book(TestLibrary.PictureBook);
        var oldCovers = Covers();

        _library.Write("books/1001/igel_01.mp3", Media.Mp3(99, 4200));
        var report = Build();

        var book = Book(TestLibrary.PictureBook);
        Assert.Equal(2, book.VersionOf("igel_01.mp3"));
        // 4200 bytes are 4.2 kilobytes, rounded up to 5.
        Assert.Equal(5, book.SizeKbOf("igel_01.mp3"));
        Assert.Equal(1, book.VersionOf("ContentData.xml"));
        Assert.Equal(1, book.VersionOf("pagePreview_S02.jpg"));
        // The book's own version goes up by one as well, while the untouched course stays at 1.
        Assert.Equal(oldBook.Version + 1, book.Version);
        Assert.Equal(1, Book(TestLibrary.Course).Version);
        // The content size rides on the cover, so the covers catalogue changes with it.
        Assert.Equal(oldCovers.VersionOf("cover_1001") + 1, Covers().VersionOf("cover_1001"));
        Assert.Equal(1, Covers().VersionOf("cover_1002"));
        Assert.Contains("1001/igel_01.mp3: version 2", report.Changes);
    }

    [Fact]
    public void Package_version_follows_its_folder_content_not_the_zip_bytes()
    {
        Build();
        string zip = TestLibrary.BuiltZip(Path.Combine(_library.Root, "build"), TestLibrary.Course, "ton");

        // Forces the package to be packed again from an unchanged folder. The zip must come back,
        // but its version stays 1, so devices need not load it again.
        File.Delete(zip);
        Build();
        Assert.True(File.Exists(zip));
        Assert.Equal(1, Book(TestLibrary.Course).VersionOf("ton"));

        // An added file in a sub folder counts as changed content, for this package only: "ton"
        // goes to 2 and "seiten" stays at 1.
        _library.Write("books/1002/ton/extra/l3.mp3", Media.Mp3(12, 500));
        Build();
        var book = Book(TestLibrary.Course);
        Assert.Equal(2, book.VersionOf("ton"));
        Assert.Equal(1, book.VersionOf("seiten"));
        using var archive = ZipFile.OpenRead(TestLibrary.BuiltZip(Path.Combine(_library.Root, "build"), TestLibrary.Course, "ton"));
        Assert.Contains("extra/l3.mp3", archive.Entries.Select(e => e.FullName));
    }

    [Fact]
    public void A_removed_file_that_comes_back_changed_gets_a_version_no_device_holds()
    {
        // The version number has to outlast the file's absence: it is 1 here, the file then leaves
        // the catalogue, and it returns with 2. Both contents have the same length, so size alone
        // would not show the change.
        _library.Write("books/1001/zusatz.mp3", Media.Mp3(41, 1500));
        Build();
        File.Delete(_library.PathOf("books/1001/zusatz.mp3"));
        Build();
        Assert.DoesNotContain("zusatz.mp3", Book(TestLibrary.PictureBook).Resources.Keys);

        _library.Write("books/1001/zusatz.mp3", Media.Mp3(42, 1500));
        Build();

        // A device that kept version 1 must not take the new content for the one it has.
        Assert.Equal(2, Book(TestLibrary.PictureBook).VersionOf("zusatz.mp3"));
    }

    /// <summary>
    /// The rows break the library in four ways: a target folder that climbs out with "..", an
    /// absolute extract folder, a package folder that does not exist, and two books with the same
    /// id.
    /// </summary>
    [Theory]
    [InlineData("\"targetFolder\": \"media\", \"extractFolder\": \"audio\"", "\"targetFolder\": \"../media\", \"extractFolder\": \"audio\"")]
    [InlineData("\"targetFolder\": \"media\", \"extractFolder\": \"audio\"", "\"targetFolder\": \"media\", \"extractFolder\": \"/tmp\"")]
    [InlineData("\"folder\": \"ton\"", "\"folder\": \"fehlt\"")]
    [InlineData("\"id\": 1002,", "\"id\": 1001,")]
    public void Library_that_cannot_be_delivered_safely_is_refused_with_a_reason(string original, string broken)
    {
        // Replace leaves the text as it is when the original is not found. The build would then
        // succeed and the test fail, so the rows must follow any change to LibraryJson.
        _library.Write("library.json", System.Text.Encoding.UTF8.GetBytes(TestLibrary.LibraryJson.Replace(original, broken)));

        var error = Assert.Throws<LibraryFormatException>(Build);

        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        // The refusal must come before anything is written, so not even an empty build folder may
        // be left.
        Assert.False(Directory.Exists(Path.Combine(_library.Root, "build")));
    }

    [Fact]
    public async Task Running_server_answers_from_a_rebuild()
    {
        await using var host = await ContentServerHost.StartAsync(_library.Root, options: new ContentServerOptions { Log = null });
        using var client = new HttpClient();

        _library.Write("books/1001/ContentData.xml", "<inhalt><kapitel id=\"Zwei\"/></inhalt>"u8.ToArray());
        // The server started with the file at version 1; the change reaches its answers through
        // this call, without a restart.
        host.Rebuild();

        var book = Catalogue.Parse(await client.GetStringAsync(host.CatalogueUrl(TestLibrary.PictureBook)));
        Assert.Equal(2, book.VersionOf("ContentData.xml"));
        // This client has no base address, so the served catalogue must give absolute addresses,
        // although the catalogue file in the build folder holds relative ones such as
        // "files/1001/igel_01.mp3".
        Assert.Equal("<inhalt><kapitel id=\"Zwei\"/></inhalt>", await client.GetStringAsync((string)book.Resources["ContentData.xml"]["resource"]!));
    }
}
