/*
 * Checks which addresses a running server answers and with which bytes. The tests of served files
 * take the address from a catalogue, as a reader's device would, and compare the answer with the
 * source file in the library. The refusal test sends raw request targets instead, and the last
 * test changes the library under the running server to show when a change takes effect. Each test
 * starts and disposes its own server.
 */
using System.IO.Compression;
using System.Net;

namespace ContentServer.Tests;

public sealed class FileServingTests : IAsyncLifetime
{
    private ServedLibrary _served = null!;

    public async Task InitializeAsync() => _served = await ServedLibrary.StartAsync();

    public async Task DisposeAsync() => await _served.DisposeAsync();

    [Theory]
    [InlineData(TestLibrary.PictureBook, "igel_01.mp3", "books/1001/igel_01.mp3", "audio/mpeg")]
    [InlineData(TestLibrary.PictureBook, "pagePreview_S02.jpg", "books/1001/pagePreview_S02.jpg", "image/jpeg")]
    [InlineData(TestLibrary.PictureBook, "ContentData.xml", "books/1001/ContentData.xml", "application/xml")]
    public async Task Plain_files_are_served_whole_at_their_catalogue_address(int issue, string id, string source, string contentType)
    {
        var book = await _served.CatalogueAsync(issue);
        string address = (string)book.Resources[id]["resource"]!;

        // The app posts to content addresses too, with its random parameter.
        using var response = await _served.Client.PostAsync(address + "?random=0.25", new StringContent("?random=0.5"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(contentType, response.Content.Headers.ContentType!.MediaType);
        Assert.Equal(_served.Library.Read(source), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Cover_pictures_are_served_at_the_covers_catalogue_address()
    {
        var covers = await _served.CatalogueAsync();

        // A cover's picture address stands under "preview", not under "resource" as for a book's
        // files.
        byte[] served = await _served.Client.GetByteArrayAsync((string)covers.Resources["cover_1002"]["preview"]!);

        Assert.Equal(_served.Library.Read("books/1002/cover.jpg"), served);
    }

    [Fact]
    public async Task Package_is_a_zip_of_its_folder()
    {
        var book = await _served.CatalogueAsync(TestLibrary.Course);

        byte[] zip = await _served.Client.GetByteArrayAsync((string)book.Resources["ton"]["resource"]!);

        using var archive = new ZipArchive(new MemoryStream(zip));
        // Entry names are relative to the packed folder, so "ton/" does not appear in them.
        // Sorting first keeps the test independent of the order in which files were packed.
        Assert.Equal(["extra/l2.mp3", "l1.mp3"], archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        using var entry = new MemoryStream();
        await using (var s = archive.GetEntry("extra/l2.mp3")!.Open())
            await s.CopyToAsync(entry);
        Assert.Equal(_served.Library.Read("books/1002/ton/extra/l2.mp3"), entry.ToArray());
    }

    /// <summary>
    /// The first rows climb out of the folder with plain dots, with encoded dots (%2e) and with
    /// encoded slashes (%2f) or backslashes (%5c). The others name files of the library or its
    /// build by paths that no catalogue announces, such as a single file that is delivered only
    /// inside its package.
    /// </summary>
    [Theory]
    [InlineData("/files/1001/../../library.json")]
    [InlineData("/files/1001/../../../../../../etc/passwd")]
    [InlineData("/files/%2e%2e/%2e%2e/library.json")]
    [InlineData("/files/1001/..%2f..%2flibrary.json")]
    [InlineData("/files/1001/..%5c..%5clibrary.json")]
    [InlineData("/library.json")]
    [InlineData("/books/1001/igel_01.mp3")]
    [InlineData("/build/state.json")]
    [InlineData("/files/1001/cover.jpg")]
    [InlineData("/files/1002/ton/l1.mp3")]
    public async Task Paths_outside_the_catalogue_addresses_are_refused(string rawTarget)
    {
        // Sent raw because HttpClient resolves ".." segments before sending, so the server would
        // not see them.
        int status = await _served.RawGetStatusAsync(rawTarget);

        // Either status will do: the target may be refused as malformed or as unknown.
        Assert.True(status is 400 or 404, $"{rawTarget} answered {status}");
    }

    [Fact]
    public async Task A_file_removed_after_the_build_is_served_from_the_build_until_the_next()
    {
        var book = await _served.CatalogueAsync(TestLibrary.PictureBook);
        string address = (string)book.Resources["igel_01.mp3"]["resource"]!;
        // Read before the deletion, as the source is gone afterwards.
        byte[] built = _served.Library.Read("books/1001/igel_01.mp3");
        File.Delete(_served.Library.PathOf("books/1001/igel_01.mp3"));

        // Readers who have the catalogue still get the file it announces.
        Assert.Equal(built, await _served.Client.GetByteArrayAsync(address));

        // The rebuild drops the missing file, so the address that worked a moment ago now answers
        // 404.
        _served.Host.Rebuild();
        using var response = await _served.Client.GetAsync(address);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
