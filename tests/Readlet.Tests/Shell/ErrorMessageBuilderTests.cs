/*
 * Feeds raw error strings to ErrorMessageBuilder and compares the text that comes back. The
 * constructor writes a language table of its own and only then initialises Language, from which
 * the builder takes its texts. Load errors and disk errors have separate methods and separate
 * fallbacks; disk errors can also name the space needed. Some tests change the current culture, so
 * it is saved beforehand and restored in Dispose.
 */
using System.Globalization;
using LUMO.Readlet;

namespace Readlet.Tests.Shell;

/// <summary>Each text of the test table names its own key, so a result shows which key was chosen.</summary>
public sealed class ErrorMessageBuilderTests : IDisposable
{
    private readonly ShellEnvironment _env = new(ownResources: true);
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public ErrorMessageBuilderTests()
    {
        string[] keys =
        [
            "ERRORMESSAGE_LOADING_UNKNOWN_HOST", "ERRORMESSAGE_LOADING_FILE_NOT_FOUND",
            "ERRORMESSAGE_LOADING_NO_NETWORK_CONNECTION", "ERRORMESSAGE_LOADING_NETWORK_CONNECTION_LOST",
            "ERRORMESSAGE_LOADING_NETWORK_TIMEOUT", "ERRORMESSAGE_LOADING_TIMEOUT",
            "ERRORMESSAGE_LOADED_JSON_DATA_INVALID", "ERRORMESSAGE_LOADING_COMMON_FALLBACK",
            "ERRORMESSAGE_DISK_FULL", "ERRORMESSAGE_CREATE_DIRECTORY_FAIL",
            "ERRORMESSAGE_DIRECTORY_UNAVAILABLE", "ERRORMESSAGE_WRITE_TO_DISK_FALLBACK",
        ];
        // Keys containing DISK or DIRECTORY, four of the twelve, get a second entry for the text
        // with a size. XXX stands in it twice, so a builder that filled in just the first one
        // would be caught.
        var entries = keys.Select(k => (k, k))
            .Concat(keys.Where(k => k.Contains("DISK") || k.Contains("DIRECTORY")).Select(k => (k + "_WITH_NEEDED_SIZE", k + " needs XXX MB, XXX in all")));
        // The table must be on disk before Initialize reads it.
        _env.WriteLanguage(ShellEnvironment.Table(entries.ToArray()));
        Language.Initialize();
    }

    /// <summary>
    /// Several rows fix order and spelling. "404 not found after The request timed out" matches two
    /// rules and the unknown host wins, while "404 Not Found" differs only in its capitals and
    /// drops to the fallback, so matching is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 404 not found", "ERRORMESSAGE_LOADING_UNKNOWN_HOST")]
    [InlineData("java.net.UnknownHostException: server", "ERRORMESSAGE_LOADING_UNKNOWN_HOST")]
    [InlineData("404 not found after The request timed out", "ERRORMESSAGE_LOADING_UNKNOWN_HOST")]
    [InlineData("404 Not Found", "ERRORMESSAGE_LOADING_COMMON_FALLBACK")]
    [InlineData("FileNotFoundException: /x", "ERRORMESSAGE_LOADING_FILE_NOT_FOUND")]
    [InlineData("The Internet connection appears to be offline.", "ERRORMESSAGE_LOADING_NO_NETWORK_CONNECTION")]
    [InlineData("Network is unreachable", "ERRORMESSAGE_LOADING_NO_NETWORK_CONNECTION")]
    [InlineData("Connection refused (127.0.0.1:9)", "ERRORMESSAGE_LOADING_UNKNOWN_HOST")]
    [InlineData("No route to host inhalte.example", "ERRORMESSAGE_LOADING_UNKNOWN_HOST")]
    [InlineData("The network connection was lost.", "ERRORMESSAGE_LOADING_NETWORK_CONNECTION_LOST")]
    [InlineData("The request timed out.", "ERRORMESSAGE_LOADING_NETWORK_TIMEOUT")]
    [InlineData("Loader timed out", "ERRORMESSAGE_LOADING_TIMEOUT")]
    [InlineData("jsonDataInvalid", "ERRORMESSAGE_LOADED_JSON_DATA_INVALID")]
    [InlineData("HTTP/1.1 500 Internal Server Error", "ERRORMESSAGE_LOADING_COMMON_FALLBACK")]
    [InlineData("", "ERRORMESSAGE_LOADING_COMMON_FALLBACK")]
    public void Load_failures_map_to_the_first_matching_text(string error, string expected)
    {
        Assert.Equal(expected, ErrorMessageBuilder.BuildUserInfoOnWWWError(error));
    }

    /// <summary>
    /// A size above zero selects the _WITH_NEEDED_SIZE text, so 12.5 gives "12,5" in both places; 0
    /// and -1 give the plain text. Lower-case "disk full" is not recognised and ends in the
    /// fallback, which has a sized form too.
    /// </summary>
    [Theory]
    [InlineData("Disk full (write)", 0f, "ERRORMESSAGE_DISK_FULL")]
    [InlineData("Disk full (write)", 12.5f, "ERRORMESSAGE_DISK_FULL needs 12,5 MB, 12,5 in all")]
    [InlineData("disk full", 0f, "ERRORMESSAGE_WRITE_TO_DISK_FALLBACK")]
    [InlineData("could not create directory /data/7", 0f, "ERRORMESSAGE_CREATE_DIRECTORY_FAIL")]
    [InlineData("could not create directory /data/7", 3f, "ERRORMESSAGE_CREATE_DIRECTORY_FAIL needs 3 MB, 3 in all")]
    [InlineData("no save path available", -1f, "ERRORMESSAGE_DIRECTORY_UNAVAILABLE")]
    [InlineData("no save path available", 40f, "ERRORMESSAGE_DIRECTORY_UNAVAILABLE needs 40 MB, 40 in all")]
    [InlineData("", 0f, "ERRORMESSAGE_WRITE_TO_DISK_FALLBACK")]
    [InlineData("", 1.5f, "ERRORMESSAGE_WRITE_TO_DISK_FALLBACK needs 1,5 MB, 1,5 in all")]
    public void Disk_failures_map_to_their_text_with_the_needed_size_when_one_is_given(string error, float neededMB, string expected)
    {
        // The invariant culture writes 12.5 with a point, so the comma in the expected texts
        // cannot come from the machine's setting.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        Assert.Equal(expected, ErrorMessageBuilder.BuildErrorMessageOnWriteToDiskErrors(error, neededMB));
    }

    /// <summary>
    /// en-US would write 12.5 and de-DE 12,5, yet the result must be the same: the number follows
    /// the language of the text table.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void The_size_is_written_in_the_text_tables_language_whatever_the_machines_locale(string locale)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(locale);

        Assert.Equal("ERRORMESSAGE_DISK_FULL needs 12,5 MB, 12,5 in all", ErrorMessageBuilder.BuildErrorMessageOnWriteToDiskErrors("Disk full", 12.5f));
    }

    public void Dispose()
    {
        // The culture belongs to the thread, which may go on to run other tests.
        CultureInfo.CurrentCulture = _culture;
        _env.Dispose();
    }
}
