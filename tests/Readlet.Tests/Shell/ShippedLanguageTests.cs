/*
 * Reads the shipped Language.xml directly as XML, without going through the Language class, and
 * checks it entry by entry. RequiredIds pairs each id with each language, and the theory runs once
 * per pair, so a failure names the exact text that is missing or malformed.
 */
using System.Xml;

namespace Readlet.Tests.Shell;

/// <summary>The text table the app ships: every text the code asks for exists in both languages.</summary>
public sealed class ShippedLanguageTests
{
    /// <summary>
    /// Static, so the file is parsed once and shared by all theory cases; the tests only read from
    /// it.
    /// </summary>
    private static readonly XmlDocument Document = Load();

    public static TheoryData<string, string> RequiredIds()
    {
        string[] ids =
        [
            "yes", "no", "close", "quit", "addIssue", "cancelUpdate", "confirmRemove", "aboutText", "aboutVersion",
            "ERRORMESSAGE_LOADING_UNKNOWN_HOST", "ERRORMESSAGE_LOADING_FILE_NOT_FOUND",
            "ERRORMESSAGE_LOADING_NO_NETWORK_CONNECTION", "ERRORMESSAGE_LOADING_NETWORK_CONNECTION_LOST",
            "ERRORMESSAGE_LOADING_NETWORK_TIMEOUT", "ERRORMESSAGE_LOADING_TIMEOUT",
            "ERRORMESSAGE_LOADED_JSON_DATA_INVALID", "ERRORMESSAGE_LOADING_COMMON_FALLBACK",
            "ERRORMESSAGE_DISK_FULL", "ERRORMESSAGE_DISK_FULL_WITH_NEEDED_SIZE",
            "ERRORMESSAGE_CREATE_DIRECTORY_FAIL", "ERRORMESSAGE_CREATE_DIRECTORY_FAIL_WITH_NEEDED_SIZE",
            "ERRORMESSAGE_DIRECTORY_UNAVAILABLE", "ERRORMESSAGE_DIRECTORY_UNAVAILABLE_WITH_NEEDED_SIZE",
            "ERRORMESSAGE_WRITE_TO_DISK_FALLBACK", "ERRORMESSAGE_WRITE_TO_DISK_FALLBACK_WITH_NEEDED_SIZE",
            "retry", "downloadSize", "downloadMissing", "downloadWifi", "downloadAskStart", "downloadAskMissing",
            "updateAvailable", "newBooksHint",
            "ERRORMESSAGE_NOT_ENOUGH_SPACE", "ERRORMESSAGE_FOLDER_NOT_WRITABLE", "ERRORMESSAGE_FOLDER_FULL",
        ];
        var data = new TheoryData<string, string>();
        // The keyboard's ids are taken from the app's own list, so an id added there is checked
        // here without a change to this test.
        foreach (var language in new[] { "German", "English" })
            foreach (var id in ids.Concat(LUMO.Readlet.KeyboardTexts.Ids)) data.Add(language, id);
        return data;
    }

    [Theory]
    [MemberData(nameof(RequiredIds))]
    public void Every_text_the_app_asks_for_is_there_and_sized_texts_carry_the_placeholder(string language, string id)
    {
        var entries = Document.SelectNodes($"languages/{language}/string[@id='{id}']")!;

        // Zero means the text is missing. Two would be just as bad, because Language stops reading
        // a table at a repeated id.
        Assert.Equal(1, entries.Count);
        Assert.False(string.IsNullOrWhiteSpace(entries[0]!.InnerText));
        var text = entries[0]!.InnerText;
        // Works in both directions: a text that takes a size must contain "XXX", and any other
        // text must not. For example, "downloadSize" without it fails, and so does "retry" with
        // it.
        Assert.Equal(id.EndsWith("_WITH_NEEDED_SIZE") || id is "downloadSize" or "updateAvailable", text.Contains("XXX"));
        // The unit stays on the number's line.
        Assert.DoesNotContain("XXX MB", text);
        // These texts need a no-break space before the unit, not merely the absence of an ordinary
        // one.
        if (id.EndsWith("_WITH_NEEDED_SIZE")) Assert.Contains("XXX\u00A0MB", text);
    }

    private static XmlDocument Load()
    {
        var document = new XmlDocument();
        document.Load(Path.Combine(ShellEnvironment.ShippedResources, "Language.xml"));
        return document;
    }
}
