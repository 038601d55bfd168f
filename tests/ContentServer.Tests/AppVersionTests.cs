/*
 * Checks the version answer, the download page and the refusal of bad input, all against a running
 * server. xUnit creates a new instance for each test case, so each one gets its own library and
 * server and may break them freely. InitializeAsync writes apps.json and rebuilds the host; the
 * tests then ask over HTTP, or rewrite the file and rebuild again.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace ContentServer.Tests;

/// <summary>The maker's download server for test builds, answered from the library's "apps.json".</summary>
public sealed class AppVersionTests : IAsyncLifetime
{
    /// <summary>
    /// The entries differ on purpose: develop has notes but no download link, test has a link but
    /// no notes, and one app name contains a space. The comment line inside also requires the
    /// reader to accept comments in JSON.
    /// </summary>
    private const string AppsJson = """
        {
          // Testers of each branch get the newest build of their branch.
          "apps": {
            "readlet": {
              "develop": { "latestVersion": "1.4.0", "notes": "Neu: <Seitenvorschau> & Blättern" },
              "test": { "latestVersion": "1.3.9", "downloadUrl": "https://downloads.example.com/readlet/1.3.9/readlet.zip?a=1&b=2" }
            },
            "Lumo Showcase": { "develop": { "latestVersion": "2.0" } }
          }
        }
        """;

    private ServedLibrary _served = null!;

    public async Task InitializeAsync()
    {
        _served = await ServedLibrary.StartAsync();
        _served.Library.Write("apps.json", Encoding.UTF8.GetBytes(AppsJson));
        // The host was started before apps.json was written, so it must rebuild to learn of the
        // apps.
        _served.Host.Rebuild();
    }

    public async Task DisposeAsync() => await _served.DisposeAsync();

    [Theory]
    [InlineData("readlet", "develop", "1.4.0")]
    [InlineData("readlet", "test", "1.3.9")]
    [InlineData("Lumo Showcase", "develop", "2.0")]
    public async Task Latest_version_of_each_app_and_branch_is_answered_as_json(string app, string branch, string version)
    {
        string url = _served.Host.LatestVersionUrl(app, branch);
        // Pins the address form as well as the answer: the space in "Lumo Showcase" must arrive as
        // %20.
        Assert.Equal($"{_served.Host.BaseAddress}api/{Uri.EscapeDataString(app)}/{branch}/latest", url);

        using var response = await _served.Client.GetAsync(url);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType!.MediaType);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(version, (string)answer["latestVersion"]!);
    }

    [Fact]
    public async Task Download_page_links_to_the_build_and_shows_the_notes_as_text()
    {
        string withLink = await _served.Client.GetStringAsync(_served.Host.DownloadPageUrl("readlet", "test"));
        using var response = await _served.Client.GetAsync(_served.Host.DownloadPageUrl("readlet", "develop"));
        string withNotes = await response.Content.ReadAsStringAsync();

        Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
        // The ampersand of the query must be escaped inside the attribute, so a=1&b=2 appears as
        // a=1&amp;b=2.
        Assert.Contains("<a href=\"https://downloads.example.com/readlet/1.3.9/readlet.zip?a=1&amp;b=2\">", withLink);
        Assert.Contains("url=https://downloads.example.com/readlet/1.3.9/readlet.zip?a=1&amp;b=2\"", withLink);
        Assert.Contains("readlet 1.4.0", withNotes);
        // Notes are the maker's text, never markup of the page.
        Assert.Contains("Neu: &lt;Seitenvorschau&gt; &amp; Blättern", withNotes);
        // The develop entry has no downloadUrl, so its page must not contain a redirect either.
        Assert.DoesNotContain("http-equiv", withNotes);
    }

    /// <summary>
    /// Covers an unknown branch, an unknown app, a missing and a surplus segment, a build address
    /// that is not listed, and dot segments that climb towards library.json. The targets go out raw
    /// because a Uri would collapse the dot segments before sending.
    /// </summary>
    [Theory]
    [InlineData("/api/readlet/release/latest")]
    [InlineData("/api/other/develop/latest")]
    [InlineData("/api/readlet/develop")]
    [InlineData("/api/readlet/develop/latest/x")]
    [InlineData("/apps/readlet/develop/1.4.0")]
    [InlineData("/api/readlet/../readlet/develop/latest/../../../../library.json")]
    public async Task Unknown_apps_branches_and_addresses_are_not_found(string rawTarget)
    {
        Assert.Equal(404, await _served.RawGetStatusAsync(rawTarget));
    }

    [Fact]
    public async Task A_failing_version_answer_can_be_played_for_the_checker()
    {
        // The fault is set for one request, so the first answer is 500 and the second is normal
        // again.
        _served.Host.Faults.Set("api/readlet/develop/latest", FaultKind.ServerError, times: 1);

        using var failed = await _served.Client.GetAsync(_served.Host.LatestVersionUrl("readlet", "develop"));
        using var next = await _served.Client.GetAsync(_served.Host.LatestVersionUrl("readlet", "develop"));

        Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    /// <summary>
    /// Each case swaps one piece of the valid file: a version with a non-breaking space and
    /// letters, with one part, with five parts or with a minus sign, a javascript: link, names
    /// containing a slash, and an unknown key. The search text must occur in AppsJson exactly as
    /// written; otherwise Replace changes nothing, Rebuild accepts the file and the test fails.
    /// </summary>
    [Theory]
    [InlineData("\"1.4.0\"", "\"1.4\u00a0beta\"")]
    [InlineData("\"1.4.0\"", "\"1\"")]
    [InlineData("\"1.4.0\"", "\"1.2.3.4.5\"")]
    [InlineData("\"1.4.0\"", "\"-1.4\"")]
    [InlineData("\"https://downloads.example.com", "\"javascript:alert(1)//downloads.example.com")]
    [InlineData("\"develop\":", "\"../develop\":")]
    [InlineData("\"readlet\":", "\"read/let\":")]
    [InlineData("\"notes\":", "\"note\":")]
    public void Unusable_app_versions_file_is_refused_with_a_reason(string original, string broken)
    {
        _served.Library.Write("apps.json", Encoding.UTF8.GetBytes(AppsJson.Replace(original, broken)));

        var error = Assert.Throws<LibraryFormatException>(() => _served.Host.Rebuild());

        // The message must name the file, so that whoever maintains the library knows where to
        // look.
        Assert.Contains("apps.json", error.Message);
    }
}
