using System.Globalization;

namespace LUMO.Readlet;

/// <summary>
/// Numbers as the reader reads them: in the language of the app's text table, whatever the
/// machine's locale, and with a no-break space before a unit so that "0,3 MB" never breaks apart.
/// </summary>
public static class ReaderNumbers
{
    public const char NoBreakSpace = '\u00A0';

    // Fixed separators rather than the machine's culture data: a machine without German
    // locale data still writes "0,3".
    private static readonly NumberFormatInfo German = new()
    {
        NumberDecimalSeparator = ",",
        NumberGroupSeparator = ".",
        NegativeSign = "-",
    };

    private static readonly NumberFormatInfo English = new()
    {
        NumberDecimalSeparator = ".",
        NumberGroupSeparator = ",",
        NegativeSign = "-",
    };

    /// <summary>The number format of the text table's language.</summary>
    public static NumberFormatInfo Format =>
        Language.GetSelectedLanguage() == Language.LANGUAGE.englisch ? English : German;

    /// <summary>A decimal in its shortest form ("0,3", "12", "2,5").</summary>
    public static string Number(float value) => value.ToString("G7", Format);

    /// <summary>A whole number ("7").</summary>
    public static string Number(int value) => value.ToString(Format);

    /// <summary>A size in MB with the unit held to it ("0,3 MB" with a no-break space).</summary>
    public static string MB(float value) => Number(value) + NoBreakSpace + "MB";
}
