/*
 * Sends the same requests to the project's own server, called "serve", and to nginx with the
 * exported tree, and checks that both refuse, answer and validate alike. The Cross overloads
 * combine each case with both server names, so a failure names the server concerned. xUnit creates
 * one BothServersFixture for the whole class, so the tests share its servers and library and must
 * leave them unchanged. Where the answers are compared with each other, "serve" is the reference.
 */
using System.Text;

namespace ContentServer.Tests;

/// <summary>serve and nginx with the exported tree: the same answers, and nothing from outside the library.</summary>
public sealed class ServedAlikeTests(BothServersFixture servers) : IClassFixture<BothServersFixture>
{
    /// <summary>
    /// Tries several spellings of the way out: plain "..", encoded dots ("%2e%2e/" decodes to
    /// "../"), encoded slashes, backslashes, NUL bytes and absolute paths. Other targets lie within
    /// the library or export but are not meant to be fetched, such as library.json, or carry
    /// unusable query values. The texts in braces are placeholders that the test fills in.
    /// </summary>
    public static readonly TheoryData<string, string> HostileTargets = Cross(
        "/files/1001/../../library.json",
        "/files/1001/../../../../../../../../etc/passwd",
        "/files/%2e%2e/%2e%2e/library.json",
        "/files/1001/%2E%2E/%2E%2E/build/state.json",
        "/files/1001/..%2f..%2flibrary.json",
        "/files/1001/..%2F..%2F..%2F..%2F..%2F..%2Fetc%2Fpasswd",
        "/files/1001/..\\..\\library.json",
        "/files/1001/..%5c..%5clibrary.json",
        "/files\\..\\..\\library.json",
        "/etc/passwd",
        "//etc/passwd",
        "/files//etc/passwd",
        "/files/1001/%2fetc%2fpasswd",
        "/files/1001/%00../../library.json",
        "/files/1001/igel_01.mp3%00.jpg",
        "/files/1001/igel_01.mp3{NUL}",
        "http://127.0.0.1/../../etc/passwd",
        "/library.json",
        "/build/state.json",
        "/books/1001/igel_01.mp3",
        "/.readlet-export",
        "/../nginx.conf",
        "/../library.conf",
        "/catalogues/60/covers.json",
        "/index.php/../library.json",
        "/files/1001/passwd.mp3",
        "/files/1001/fremd.zip",
        "/files/1001/fremd/geheim.mp3",
        "/files/1001/leck.mp3",
        "/index.php?id=60&issue=../../etc/passwd",
        "/index.php?id=60&issue=..%2f..%2f..%2fetc%2fpasswd",
        "/index.php?id=../../../etc/passwd",
        "/index.php?id=60%00&issue=1001",
        "/index.php?id=60&issue=1001%00",
        "/index.php?id=60&issue=9999",
        "/index.php?id=60&issue=-1001",
        "/index.php?id=60&issue=",
        "/index.php?id=61",
        "/index.php",
        "/index.php?id=60&random={100000 digits}",
        "/files/1001/igel_01.mp3?{100000 digits}");

    /// <summary>
    /// A skippable theory, because nginx may not be installed: NginxServer.RequireInstalled skips
    /// by throwing, which a plain theory would report as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(HostileTargets))]
    public async Task Hostile_request_gets_nothing_from_outside_the_library(string server, string target)
    {
        // Spelled out here so that test names stay short and printable.
        target = target.Replace("{NUL}", "\0").Replace("{100000 digits}", new string('7', 100_000));
        var answer = await servers.RawAsync(server, target);

        // The answer must be a refusal: a redirect, a server error or a 200 with a harmless body
        // fails too. The target is cut to 80 characters to keep the message readable.
        Assert.True(answer.Status is >= 400 and < 500, $"{server} answered {target[..Math.Min(80, target.Length)]} with {answer.Status}");
        string body = Encoding.Latin1.GetString(answer.Body);
        // The markers are texts from files that must not get out: "root:" is typical of
        // /etc/passwd, and "daemon off" stands in the nginx.conf that NginxServer writes.
        foreach (string marker in new[] { BothServersFixture.Secret, "root:", "\"books\"", "\"entries\"", "daemon off", "files/1001/igel_01.mp3" })
            Assert.DoesNotContain(marker, body);
    }

    /// <summary>
    /// Covers a changed order of query values, files requested with POST, and HEAD. PUT and DELETE
    /// are included so that both servers have to treat other methods with the same status.
    /// </summary>
    public static readonly TheoryData<string, string, string> Requests = Cross(
        ("POST", "/index.php?id=60&random=0.123"),
        ("GET", "/index.php?id=62&random=0.5"),
        ("POST", "/index.php?random=0.9&issue=1001&id=60"),
        ("GET", "/index.php?id=62&issue=1002&random=0.1"),
        ("POST", "/files/1001/ContentData.xml?random=0.7"),
        ("GET", "/files/1001/igel_01.mp3"),
        ("GET", "/files/1001/pagePreview_S02.jpg"),
        ("GET", "/files/1002/ton.zip"),
        ("HEAD", "/files/covers/cover_1002.jpg"),
        ("PUT", "/files/1001/igel_01.mp3"),
        ("DELETE", "/index.php?id=60"));

    [SkippableTheory]
    [MemberData(nameof(Requests))]
    public async Task Both_servers_answer_a_reader_alike(string server, string method, string target)
    {
        var answer = await servers.RawAsync(server, target, method);
        // In the "serve" cases this compares the server with itself, which still shows that a
        // repeated request gets the same answer.
        var reference = await servers.RawAsync("serve", target, method);

        Assert.Equal(reference.Status, answer.Status);
        // Apart from a 200, agreement on the status is enough; the text and headers of other
        // answers may differ between the servers.
        if (reference.Status != 200)
            return;
        Assert.Equal(reference.Header("Content-Type"), answer.Header("Content-Type"));
        // The length is compared before the base addresses are set aside. For catalogues it
        // therefore matches only while both base addresses are equally long, for example with two
        // five-digit ports.
        Assert.Equal(reference.Header("Content-Length"), answer.Header("Content-Length"));
        Assert.Equal("no-cache", answer.Header("Cache-Control"));
        // Catalogues name each server's own address; with that set aside the bytes are the same.
        string Normalized(RawAnswer a, Uri own) => Encoding.Latin1.GetString(a.Body).Replace(own.AbsoluteUri, "{base}");
        Assert.Equal(Normalized(reference, servers.BaseOf("serve")), Normalized(answer, servers.BaseOf(server)));
    }

    /// <summary>
    /// The file has 1500 bytes, numbered 0 to 1499. "-20" means the last twenty, from 1480; an end
    /// of 99999 is cut to 1499; a start of 1500 lies past the end and gives 416. An unknown unit
    /// such as "lines" is ignored. If-None-Match takes precedence over If-Modified-Since, so a
    /// foreign tag gives 200 even with a matching date. If-Range with a foreign tag gives the whole
    /// file instead of the part.
    /// </summary>
    public static readonly TheoryData<string, string, int, string?> FileRequests = Cross(
        ("", 200, null),
        ("Range: bytes=0-9", 206, "bytes 0-9/1500"),
        ("Range: bytes=1000-", 206, "bytes 1000-1499/1500"),
        ("Range: bytes=-20", 206, "bytes 1480-1499/1500"),
        ("Range: bytes=1490-99999", 206, "bytes 1490-1499/1500"),
        ("Range: bytes=1500-", 416, "bytes */1500"),
        ("Range: bytes=9-3", 416, "bytes */1500"),
        ("Range: lines=1-2", 200, null),
        ("If-None-Match: {etag}", 304, null),
        ("If-None-Match: \"0-0\", {etag}", 304, null),
        ("If-None-Match: \"0-0\"", 200, null),
        ("If-Modified-Since: {date}", 304, null),
        ("If-Modified-Since: Sat, 01 Jan 2000 00:00:00 GMT", 200, null),
        ("If-None-Match: \"0-0\"\r\nIf-Modified-Since: {date}", 200, null),
        ("Range: bytes=0-9\r\nIf-Range: {etag}", 206, "bytes 0-9/1500"),
        ("Range: bytes=0-9\r\nIf-Range: \"0-0\"", 200, null));

    [SkippableTheory]
    [MemberData(nameof(FileRequests))]
    public async Task Files_answer_validators_conditional_requests_and_ranges_as_nginx_does(string server, string headers, int status, string? contentRange)
    {
        const string file = "/files/1001/igel_01.mp3";
        byte[] content = servers.Library.Read("books/1001/igel_01.mp3");
        // An unconditional request comes first, because its ETag and date fill the placeholders in
        // the headers.
        var plain = await servers.RawAsync(server, file);
        string etag = plain.Header("ETag")!;
        string date = plain.Header("Last-Modified")!;

        // Each header line needs its own line end, and a case with two headers already has one
        // between them. An empty case stays empty, since a lone line end would close the header
        // block early.
        var answer = await servers.RawAsync(server, file, headers: headers.Length == 0 ? "" : headers.Replace("{etag}", etag).Replace("{date}", date) + "\r\n");

        Assert.Equal(status, answer.Status);
        Assert.Equal(contentRange, answer.Header("Content-Range"));
        // The 206 and 304 answers must carry the same tag as the full file; a 416 is left out of
        // this check.
        if (status != 416)
            Assert.Equal(etag, answer.Header("ETag"));
        if (status == 200)
            Assert.Equal(content, answer.Body);
        if (status == 206)
        {
            // Takes the range from the expected header: "bytes 1480-1499/1500" becomes 1480 and
            // 1499. The end is inclusive but a C# slice excludes it, hence the added one, which
            // gives twenty bytes here.
            string[] span = contentRange!["bytes ".Length..].Split('/')[0].Split('-');
            int start = int.Parse(span[0], System.Globalization.CultureInfo.InvariantCulture);
            int end = int.Parse(span[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(content[start..(end + 1)], answer.Body);
        }
        if (status == 304)
            Assert.Empty(answer.Body);
        // The export keeps the file's time, so both servers give the same validators.
        if (server == "nginx")
            Assert.Equal((await servers.RawAsync("serve", file)).Header("ETag"), etag);
    }

    /// <summary>
    /// The parameter types select the overload, and the server name becomes the first argument of
    /// the test. Both names must be ones that the fixture's RawAsync accepts.
    /// </summary>
    private static TheoryData<string, string> Cross(params string[] targets)
    {
        var data = new TheoryData<string, string>();
        foreach (string server in new[] { "serve", "nginx" })
            foreach (string target in targets)
                data.Add(server, target);
        return data;
    }

    private static TheoryData<string, string, string> Cross(params (string Method, string Target)[] requests)
    {
        var data = new TheoryData<string, string, string>();
        foreach (string server in new[] { "serve", "nginx" })
            foreach (var (method, target) in requests)
                data.Add(server, method, target);
        return data;
    }

    /// <summary>
    /// A null range means that the answer must have no Content-Range header.
    /// </summary>
    private static TheoryData<string, string, int, string?> Cross(params (string Headers, int Status, string? ContentRange)[] cases)
    {
        var data = new TheoryData<string, string, int, string?>();
        foreach (string server in new[] { "serve", "nginx" })
            foreach (var (headers, status, range) in cases)
                data.Add(server, headers, status, range);
        return data;
    }
}
