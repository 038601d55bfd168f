/*
 * Formats the same two values under several machine cultures and both table languages, and expects
 * only the table language to matter. Each case loads a one-entry table through
 * Language.SetLanguage before it switches the culture and calls ReaderNumbers.
 */
using System.Globalization;
using LUMO.Readlet;

namespace Readlet.Tests.Shell;

/// <summary>Numbers follow the text table's language, never the machine's locale.</summary>
public sealed class ReaderNumbersTests : IDisposable
{
    private readonly ShellEnvironment _env = new(ownResources: true);
    /// <summary>
    /// Saved before a case changes it; Dispose puts it back so that later tests are unaffected.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// The empty locale name selects the invariant culture. "1234,5" also shows that thousands are
    /// not grouped.
    /// </summary>
    [Theory]
    [InlineData("", "German", "0,3\u00A0MB", "1234,5")]
    [InlineData("en-US", "German", "0,3\u00A0MB", "1234,5")]
    [InlineData("de-DE", "German", "0,3\u00A0MB", "1234,5")]
    [InlineData("", "English", "0.3\u00A0MB", "1234.5")]
    [InlineData("de-DE", "English", "0.3\u00A0MB", "1234.5")]
    public void Sizes_and_decimals_are_written_in_the_tables_language(string locale, string table, string size, string number)
    {
        _env.WriteLanguage($"<languages><{table}><string id=\"yes\">Ja</string></{table}></languages>");
        Language.SetLanguage(table == "German" ? Language.LANGUAGE.deutsch : Language.LANGUAGE.englisch);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(locale);

        Assert.Equal(size, ReaderNumbers.MB(0.3f));
        Assert.Equal(number, ReaderNumbers.Number(1234.5f));
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _env.Dispose();
    }
}
