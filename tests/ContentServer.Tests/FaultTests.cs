/*
 * Sets faults on a running content server and checks over HTTP what a client then gets. xUnit
 * makes a new instance of the class per test, so each test has its own server, and InitializeAsync
 * loads the course catalogue from it before a fault is set. A test sets a rule through Faults,
 * sends its requests and compares the client's view with the server's request records, which tell
 * the fault, the bytes sent and whether the answer was aborted. The helpers at the end turn
 * failures into values that can be asserted and wait for late records.
 */
using System.IO.Compression;
using System.Net;
using System.Text.Json;

namespace ContentServer.Tests;

public sealed class FaultTests : IAsyncLifetime
{
    private ServedLibrary _served = null!;
    private Catalogue _course = null!;

    public async Task InitializeAsync()
    {
        _served = await ServedLibrary.StartAsync();
        // Loaded while the server still answers normally, so AudioZip has its address even when a
        // rule such as "*" would later refuse the catalogue.
        _course = await _served.CatalogueAsync(TestLibrary.Course);
    }

    public async Task DisposeAsync() => await _served.DisposeAsync();

    private FaultInjector Faults => _served.Host.Faults;

    private string AudioZip => (string)_course.Resources["ton"]["resource"]!;

    [Theory]
    [InlineData(FaultKind.NotFound, HttpStatusCode.NotFound)]
    [InlineData(FaultKind.ServerError, HttpStatusCode.InternalServerError)]
    public async Task Error_status_faults_answer_that_status(FaultKind kind, HttpStatusCode expected)
    {
        Faults.Set("issue=1002", kind);

        using var response = await _served.Client.GetAsync(_served.Host.CatalogueUrl(TestLibrary.Course));

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task Invalid_catalogue_is_a_successful_answer_that_is_not_json()
    {
        Faults.Set("covers", FaultKind.InvalidCatalogue);

        using var response = await _served.Client.PostAsync(_served.Host.CatalogueUrl(), new StringContent("?random=1"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        string body = await response.Content.ReadAsStringAsync();
        // JsonDocument.Parse throws a type derived from JsonException, which ThrowsAny accepts and
        // Throws would not.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(body));
    }

    [Fact]
    public async Task Corrupt_body_keeps_the_length_but_is_no_zip()
    {
        Faults.Set("ton.zip", FaultKind.CorruptBody);
        // The expected length comes from the zip in the build folder, so it does not depend on the
        // answer under test.
        long realLength = new FileInfo(TestLibrary.BuiltZip(Path.Combine(_served.Library.Root, "build"), TestLibrary.Course, "ton")).Length;

        byte[] body = await _served.Client.GetByteArrayAsync(AudioZip);

        Assert.Equal(realLength, body.Length);
        Assert.ThrowsAny<InvalidDataException>(() => new ZipArchive(new MemoryStream(body)));
    }

    [Fact]
    public async Task Drop_mid_body_announces_the_full_length_and_cuts_the_connection_halfway()
    {
        Faults.Set("files/1002/ton.zip", FaultKind.DropMidBody);

        // Returns as soon as the headers are in. With the default option GetAsync would buffer the
        // body and throw at the cut, before the announced length could be read.
        using var response = await _served.Client.GetAsync(AudioZip, HttpCompletionOption.ResponseHeadersRead);
        long announced = response.Content.Headers.ContentLength!.Value;
        await using var body = await response.Content.ReadAsStreamAsync();
        var (received, error) = await ReadToEndAsync(body);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Only a range is checked on the client's side, because bytes already sent can be lost
        // when a connection is aborted. The exact half is checked on the server's record below.
        Assert.InRange(received, 0, announced - 1);
        Assert.NotNull(error);
        var record = await ZipRecordAsync();
        // Integer division: an announced length of 1001 gives 500 bytes sent.
        Assert.Equal(announced / 2, record.BytesSent);
        Assert.True(record.Aborted);
    }

    [Fact]
    public async Task Stall_sends_part_of_the_body_and_then_nothing_until_the_connection_ends()
    {
        Faults.Set("ton.zip", FaultKind.Stall);

        using var response = await _served.Client.GetAsync(AudioZip, HttpCompletionOption.ResponseHeadersRead);
        long announced = response.Content.Headers.ContentLength!.Value;
        await using var body = await response.Content.ReadAsStreamAsync();
        byte[] prefix = new byte[announced / 2];
        // Waits until the whole half has arrived and throws if the stream ends sooner, so passing
        // this line proves that the first half was delivered.
        await body.ReadExactlyAsync(prefix);

        // The stalled answer is still open: the server has not finished it.
        Assert.DoesNotContain(_served.Host.Requests, r => r.PathAndQuery.EndsWith("ton.zip", StringComparison.Ordinal));
        // Stopping the host is what ends the stalled answer; without it the read below would go on
        // waiting for bytes that do not come.
        await _served.Host.StopAsync();
        var (more, error) = await ReadToEndAsync(body);

        // No byte may follow the first half, and the end must show as an error, not as a normal
        // end of the stream.
        Assert.Equal(0, more);
        Assert.NotNull(error);
        var record = await ZipRecordAsync();
        Assert.Equal(FaultKind.Stall, record.Fault);
        Assert.True(record.Aborted);
        Assert.Equal(announced / 2, record.BytesSent);
    }

    /// <summary>
    /// Each row gives a rule and whether each of the four requests must fail under it. For example,
    /// "index.php" hits both catalogue requests but neither file, and a leading slash in a file's
    /// path makes no difference.
    /// </summary>
    [Theory]
    // target,               covers, book 1002, its zip, book 1001's mp3
    [InlineData("covers", true, false, false, false)]
    [InlineData("issue=1002", false, true, false, false)]
    [InlineData("index.php", true, true, false, false)]
    [InlineData("files/1002/ton.zip", false, false, true, false)]
    [InlineData("/files/1002/ton.zip", false, false, true, false)]
    [InlineData("igel_01.mp3", false, false, false, true)]
    [InlineData(FaultInjector.AnyRequest, true, true, true, true)]
    public async Task Fault_target_names_exactly_its_requests(string target, bool covers, bool book, bool zip, bool mp3)
    {
        // Fetched before the rule is set, since "*" and "index.php" would make this catalogue
        // request fail too.
        string mp3Address = (string)(await _served.CatalogueAsync(TestLibrary.PictureBook)).Resources["igel_01.mp3"]["resource"]!;
        Faults.Set(target, FaultKind.ServerError);

        Assert.Equal(covers, await FailsAsync(_served.Host.CatalogueUrl(development: true)));
        // The added parameter shows that "issue=1002" also matches when more of the query follows
        // it.
        Assert.Equal(book, await FailsAsync(_served.Host.CatalogueUrl(TestLibrary.Course) + "&random=0.3"));
        Assert.Equal(zip, await FailsAsync(AudioZip));
        Assert.Equal(mp3, await FailsAsync(mp3Address));
    }

    [Fact]
    public async Task Fault_for_a_number_of_requests_ends_by_itself_and_a_cleared_one_at_once()
    {
        // Both rules are active together: "*" is used up after two requests, while "covers" has no
        // count.
        Faults.Set(FaultInjector.AnyRequest, FaultKind.NotFound, times: 2);
        Faults.Set("covers", FaultKind.ServerError);

        Assert.True(await FailsAsync(AudioZip));
        Assert.True(await FailsAsync(AudioZip));
        Assert.False(await FailsAsync(AudioZip));

        // The more specific rule wins over "*" and stays until cleared.
        Assert.True(await FailsAsync(_served.Host.CatalogueUrl()));
        Faults.Clear("covers");
        // Succeeds because neither rule is left: "*" was spent on the first two zip requests and
        // "covers" has just been cleared.
        Assert.False(await FailsAsync(_served.Host.CatalogueUrl()));
        // Three zip requests were recorded, and the third was answered normally, so this relies on
        // the records standing oldest first.
        Assert.Equal(FaultKind.NotFound, _served.Host.Requests.First(r => r.PathAndQuery.EndsWith("ton.zip", StringComparison.Ordinal)).Fault);
    }

    /// <summary>
    /// The one record of the package's request. The server writes it once its side of the
    /// connection is done, which may come just after the client has seen the cut.
    /// </summary>
    private async Task<RequestRecord> ZipRecordAsync()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Polls for at most five seconds. On a timeout the loop just ends and Assert.Single below
        // reports the missing record.
        while (!_served.Host.Requests.Any(IsZip) && clock.Elapsed < TimeSpan.FromSeconds(5))
            await Task.Delay(10);
        // Fails on a second matching record as well, so a test using this helper may request the
        // zip only once.
        return Assert.Single(_served.Host.Requests, IsZip);

        static bool IsZip(RequestRecord r) => r.PathAndQuery.EndsWith("ton.zip", StringComparison.Ordinal);
    }

    /// <summary>
    /// True for a status outside 200 to 299. A broken connection throws instead, so this suits only
    /// faults that answer with a status.
    /// </summary>
    private async Task<bool> FailsAsync(string url)
    {
        using var response = await _served.Client.GetAsync(url);
        return !response.IsSuccessStatusCode;
    }

    /// <summary>
    /// Hands back the error together with the bytes counted so far, so a caller can check both.
    /// Error is null when the stream ended normally, and exceptions of other types pass through.
    /// </summary>
    private static async Task<(long Received, Exception? Error)> ReadToEndAsync(Stream body)
    {
        long received = 0;
        byte[] buffer = new byte[8192];
        try
        {
            int read;
            while ((read = await body.ReadAsync(buffer)) > 0)
                received += read;
            return (received, null);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            return (received, e);
        }
    }
}
