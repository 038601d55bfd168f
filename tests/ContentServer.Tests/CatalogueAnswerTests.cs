/*
 * Asks a running server for its catalogues and checks status, parsed content, addresses and
 * request log. xUnit makes a new instance for each test case and awaits InitializeAsync before it
 * and DisposeAsync after it, so every case has its own server and starts with an empty log.
 * Requests mostly go through the shared client with relative addresses, and answers are read back
 * through Catalogue. The test for a configured base address starts a second server, because that
 * setting is given at start.
 */
using System.Net;
using System.Text;

namespace ContentServer.Tests;

public sealed class CatalogueAnswerTests : IAsyncLifetime
{
    private ServedLibrary _served = null!;

    public async Task InitializeAsync() => _served = await ServedLibrary.StartAsync();

    public async Task DisposeAsync() => await _served.DisposeAsync();

    [Theory]
    [InlineData("GET", "60", null)]
    [InlineData("POST", "60", null)]
    [InlineData("GET", "62", null)]
    [InlineData("POST", "62", null)]
    [InlineData("GET", "60", TestLibrary.Course)]
    [InlineData("POST", "60", TestLibrary.Course)]
    [InlineData("POST", "62", TestLibrary.PictureBook)]
    public async Task Catalogue_is_answered_for_release_and_development_page_by_get_and_post(string method, string page, int? issue)
    {
        // As the app asks: a random number in the address and another in a form body.
        string url = $"index.php?id={page}" + (issue is int n ? $"&issue={n}" : "") + "&random=0.8123";
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        // The body also begins with a question mark, although it is sent as a form. It must not
        // influence the answer: the same catalogue is expected as for GET.
        if (method == "POST")
            request.Content = new StringContent("?random=0.4711", Encoding.UTF8, "application/x-www-form-urlencoded");

        using var response = await _served.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var catalogue = Catalogue.Parse(await response.Content.ReadAsStringAsync());
        if (issue is int id)
        {
            Assert.Equal(id, catalogue.Id);
        }
        else
        {
            // The covers catalogue has the id 60 whichever page was asked, so the cases for page
            // 62 expect 60 too.
            Assert.Equal(60, catalogue.Id);
            Assert.Equal(["cover_1001", "cover_1002"], catalogue.Resources.Keys.Order());
            Assert.All(catalogue.Resources.Values, r => Assert.Equal("cover", (string)r["type"]!));
        }
    }

    [Fact]
    public async Task Covers_catalogue_names_each_book_with_its_texts_and_content_size()
    {
        var covers = await _served.CatalogueAsync();
        var book = await _served.CatalogueAsync(TestLibrary.PictureBook);

        var cover = covers.Resources["cover_1001"];
        Assert.Equal(TestLibrary.PictureBook, (int)cover["issueId"]!);
        Assert.Equal("Der kleine<br>Igel", (string)cover["additionalData"]!["bookInfo"]!["coverButtonLabel"]!);
        // Adds sizes that are already rounded up per resource, not the bytes. With the sizes
        // LibraryBuildTests expects for this book, that is 2 + 1 + 1 = 4.
        int contentKb = book.Resources.Keys.Sum(book.SizeKbOf);
        Assert.Equal(contentKb, (int)cover["additionalData"]!["downloadInfo"]!["issueDownloadSizeInKB"]!);
        // The cover has two sizes: this one is for its own picture, the one above for the content
        // of the book.
        Assert.Equal(2, covers.SizeKbOf("cover_1001"));
    }

    [Fact]
    public async Task Addresses_are_absolute_under_the_host_the_request_came_in_on()
    {
        var direct = await _served.CatalogueAsync(TestLibrary.Course);
        Assert.All(direct.Addresses(), a => Assert.StartsWith(_served.Host.BaseAddress + "files/1002/", a));

        // The same server reached by another name, as through a tunnel or a LAN address.
        using var request = new HttpRequestMessage(HttpMethod.Get, "index.php?id=60");
        // Changes only the header; the connection still goes to the client's base address. The
        // name and port in the answer can therefore come only from the request.
        request.Headers.Host = "buecher.example:8443";
        using var response = await _served.Client.SendAsync(request);
        var covers = Catalogue.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(
            ["http://buecher.example:8443/files/covers/cover_1001.jpg", "http://buecher.example:8443/files/covers/cover_1002.jpg"],
            covers.Addresses().Order());
    }

    [Fact]
    public async Task A_configured_public_base_address_wins_over_the_request_host()
    {
        // The base is given without a closing slash, yet the addresses below need one between
        // "readlet" and "files".
        await using var served = await ServedLibrary.StartAsync(new Uri("https://cdn.example/readlet"));

        var book = await served.CatalogueAsync(TestLibrary.PictureBook);

        Assert.All(book.Addresses(), a => Assert.StartsWith("https://cdn.example/readlet/files/1001/", a));
    }

    /// <summary>
    /// An issue that is empty, no number or negative must not fall back to the covers catalogue; it
    /// is refused like an unknown book, page or document.
    /// </summary>
    [Theory]
    [InlineData("index.php?id=60&issue=999")]
    [InlineData("index.php?id=60&issue=")]
    [InlineData("index.php?id=60&issue=abc")]
    [InlineData("index.php?id=60&issue=-1001")]
    [InlineData("index.php?id=61")]
    [InlineData("index.php")]
    [InlineData("index.html?id=60")]
    public async Task Unknown_catalogue_is_not_found(string url)
    {
        using var response = await _served.Client.GetAsync(url);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Each_request_is_logged_in_one_line()
    {
        await _served.Client.PostAsync("index.php?id=60&random=0.5", new StringContent("?random=0.1"));
        await _served.Client.GetAsync("index.php?id=60&issue=999");

        Assert.Collection(_served.Log,
            line => Assert.Matches(@"^POST /index\.php\?id=60&random=0\.5 200 \d+ B [\d.]+ ms$", line),
            line => Assert.Matches(@"^GET /index\.php\?id=60&issue=999 404 ", line));
        // Records are in order of arrival, so index 0 is the POST. The body is kept here only, as
        // the log line above has no room for it.
        var record = _served.Host.Requests[0];
        Assert.Equal("?random=0.1", record.Body);
    }
}
