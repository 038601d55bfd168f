/*
 * Turns the program's arguments into typed values and window options. TryParse lets OptionReader
 * walk the arguments, with a list of the names that take a value and with Apply to check and store
 * each one. Apply answers with an empty string for success or with a German message for the user.
 * Conditions that span several options are checked after the reading, and HostOptions passes on
 * the part that concerns the window.
 */
using System.Globalization;
using Platform;
using Platform.Desktop;

namespace Lumo.Showcase;

/// <summary>The showcase's command line: the window's options, the page to open and a simulated safe area.</summary>
internal sealed class ShowcaseCommandLine
{
    public const string Usage = """
        Aufruf: Lumo.Showcase [Optionen]
          --page SEITE          diese Seite öffnen (Titel, Klassenname oder Nummer der Liste)
          --size BxH            Fenstergröße in Pixeln, Vorgabe 540x960
          --safe-area X,Y,B,H   sicheren Bereich in Pixeln vorgeben (Ursprung unten links), etwa für eine Kerbe
          --data-dir ORDNER     Datenordner des Showcase
          --frames N            nach N Bildern beenden
          --screenshot DATEI    das letzte der N Bilder als PNG speichern (nur mit --frames)
          --help                diese Hilfe
        """;

    public int Width { get; private set; } = DesktopHostOptions.DefaultWidth;
    public int Height { get; private set; } = DesktopHostOptions.DefaultHeight;
    public string? Page { get; private set; }
    public Rect? SafeArea { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means the option was not given, which TryParse needs for the check of --screenshot.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool ShowHelp { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out ShowcaseCommandLine result, out string error)
    {
        // Filled in while reading, so after a failure it may hold some of the values; use it only
        // when the method returns true.
        result = new ShowcaseCommandLine();
        // A new option needs its name here and a case in Apply; with the name alone, its value
        // would end up in ScreenshotPath.
        if (!OptionReader.TryRead(args, name => name is "--page" or "--size" or "--safe-area" or "--data-dir" or "--frames" or "--screenshot", result.Apply, out var help, out error))
            return false;
        result.ShowHelp = help;
        // Checked after the reading so that the order of the two options does not matter.
        if (result.ScreenshotPath != null && result.Frames == null)
        {
            error = "--screenshot braucht --frames N.";
            return false;
        }
        return true;
    }

    public DesktopHostOptions HostOptions() => new()
    {
        Title = "Lumo Showcase",
        Width = Width,
        Height = Height,
        Frames = Frames,
        ScreenshotPath = ScreenshotPath,
    };

    private string Apply(string name, string value)
    {
        switch (name)
        {
            case "--page":
                Page = value;
                return "";
            case "--data-dir":
                DataDir = value;
                return "";
            case "--size":
                // Lower-casing makes "540X960" valid too. "540x" fails on its empty second part
                // and "1x2x3" on its three parts; neither side may exceed 16384, and nothing is
                // stored unless both are valid.
                var parts = value.ToLowerInvariant().Split('x');
                if (parts.Length != 2 || !TryPositive(parts[0], out var width) || !TryPositive(parts[1], out var height) || width > 16384 || height > 16384)
                    return $"--size braucht Breite x Höhe in Pixeln, etwa 540x960, nicht {value}.";
                Width = width;
                Height = height;
                return "";
            case "--safe-area":
                var numbers = value.Split(',');
                var parsed = new float[4];
                // The order matters: the count of four protects the index k, and only when all
                // four numbers have parsed are width and height read. X and Y may be 0, so
                // "0,0,540,900" passes, while "0,0,0,900" fails on its width. Numbers use a
                // decimal point whatever the system's language.
                if (numbers.Length != 4 || numbers.Select((n, k) => float.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out parsed[k]) && parsed[k] >= 0).Any(ok => !ok)
                    || parsed[2] <= 0 || parsed[3] <= 0)
                    return $"--safe-area braucht X,Y,Breite,Höhe in Pixeln, etwa 0,0,540,900, nicht {value}.";
                SafeArea = new Rect(parsed[0], parsed[1], parsed[2], parsed[3]);
                return "";
            case "--frames":
                if (!TryPositive(value, out var frames)) return $"--frames braucht eine Zahl ab 1, nicht {value}.";
                Frames = frames;
                return "";
            // Only --screenshot can arrive here, because TryParse admits no other name without a
            // case above.
            default:
                ScreenshotPath = value;
                return "";
        }
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-5" and " 5" fail, as do 0 and numbers too
    /// large for an int.
    /// </summary>
    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
