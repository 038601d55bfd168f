/*
 * Adds three options to the window options that the base class WindowCommandLine reads. TryParse
 * creates the object and calls the inherited Read; Takes names the extra options and Apply checks
 * and stores their values. Apply reports success with an empty string and a bad value with a
 * message.
 */
using System.Globalization;
using Platform.Core;
using Platform.Desktop;

namespace Lumo.Showcase;

/// <summary>The showcase's command line: the window's options, the page to open and a simulated safe area.</summary>
internal sealed class ShowcaseCommandLine : WindowCommandLine
{
    public const string Usage = """
        Aufruf: Lumo.Showcase [Optionen]
          --page SEITE          diese Seite öffnen (Titel, Klassenname oder Nummer der Liste)
          --size BxH            Fenstergröße in Pixeln, Vorgabe 540x960
          --safe-area X,Y,B,H   sicheren Bereich in Pixeln vorgeben (Ursprung unten links), etwa für eine Kerbe
          --data-dir ORDNER     Datenordner des Showcase
          --frames N            nach N Bildern beenden
          --screenshot DATEI    das letzte der N Bilder als PNG speichern (nur mit --frames)
          --version             Version und Readlet-Build zeigen
          --help                diese Hilfe
        """;

    /// <summary>
    /// These three stay null when their option is not given, and Program tests for that.
    /// </summary>
    public string? Page { get; private set; }
    public Rect? SafeArea { get; private set; }
    public string? DataDir { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out ShowcaseCommandLine result, out string error)
    {
        result = new ShowcaseCommandLine();
        return result.Read(args, out error);
    }

    /// <summary>
    /// Every name listed here needs a case in Apply, or its default branch throws.
    /// </summary>
    protected override bool Takes(string name) => name is "--page" or "--safe-area" or "--data-dir";

    protected override string Apply(string name, string value)
    {
        switch (name)
        {
            case "--page":
                Page = value;
                return "";
            case "--data-dir":
                DataDir = value;
                return "";
            case "--safe-area":
                var numbers = value.Split(',');
                var parsed = new float[4];
                // The count is tested first, so k stays within the four slots. Any has to run
                // through all four numbers before width and height are compared: "0,0,540,900"
                // passes, "0,0,540" fails on the count and "0,0,0,900" on the width. Invariant
                // culture keeps the point as decimal sign, since the comma separates the values.
                if (numbers.Length != 4 || numbers.Select((n, k) => float.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out parsed[k]) && parsed[k] >= 0).Any(ok => !ok)
                    || parsed[2] <= 0 || parsed[3] <= 0)
                    return $"--safe-area braucht X,Y,Breite,Höhe in Pixeln, etwa 0,0,540,900, nicht {value}.";
                SafeArea = new Rect(parsed[0], parsed[1], parsed[2], parsed[3]);
                return "";
            default:
                throw new System.Diagnostics.UnreachableException($"{name} passed the option check but has no handling.");
        }
    }
}
