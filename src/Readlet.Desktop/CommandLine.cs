/*
 * Turns the program's arguments into settings for the app and the window. TryParse lets
 * OptionReader split the arguments, with IsKnown deciding which names exist and Apply checking and
 * storing each value. Rules that join several options are checked after all have been read.
 * Program then uses App for the app itself and HostOptions for the window. A value that makes no
 * sense is answered with a German message for the user, not an exception.
 */
using System.Globalization;
using LUMO.Readlet;
using Platform.Desktop;
using Platform.Logging;

namespace Readlet.Desktop;

/// <summary>The desktop program's command line: the app's options plus the window's.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Printed for --help and after every argument error. It is kept by hand, so a new option needs
    /// an entry here as well as in IsKnown and Apply.
    /// </summary>
    public const string Usage = """
        Aufruf: Readlet.Desktop [Optionen]
          --server URL          Adresse des Inhalte-Servers (ohne: die des Produktprofils, sonst der eingebaute mit der Beispielbibliothek)
          --product DATEI       Produktprofil (JSON: Name, Farben, Server, Info-Text, Logo; Vorgabe: Beispielverlag)
          --data-dir ORDNER     Datenordner der App
          --build-mode MODUS    release (Vorgabe) oder development
          --size BxH            Fenstergröße in Pixeln, Vorgabe 540x960
          --log-level STUFE     debug, info, warning oder error (Vorgabe: nach Build-Modus)
          --open NUMMER         dieses Buch öffnen, sobald das Regal da ist
          --frames N            nach N Bildern beenden
          --screenshot DATEI    das letzte der N Bilder als PNG speichern (nur mit --frames)
          --help                diese Hilfe
        """;

    /// <summary>
    /// Upper limit for each side of --size, in pixels.
    /// </summary>
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// Filled in place by Apply. A ServerUrl still null after parsing lets Program fall back to the
    /// product profile and then to the built-in server.
    /// </summary>
    public AppOptions App { get; } = new();
    public int Width { get; private set; } = DesktopHostOptions.DefaultWidth;
    public int Height { get; private set; } = DesktopHostOptions.DefaultHeight;
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>The log level asked for; none leaves it to the build mode's settings.</summary>
    public LogLevel? LogLevel { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>The product profile file asked for; none: the sample publisher's.</summary>
    public string? ProductPath { get; private set; }

    /// <summary>Reads the arguments ("--name value" or "--name=value"); false with a one-line reason when they make no sense.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        if (!OptionReader.TryRead(args, IsKnown, result.Apply, out var help, out error))
            return false;
        result.ShowHelp = help;
        // Checked only now because the two options may come in either order.
        if (result.ScreenshotPath != null && result.Frames == null)
        {
            error = "--screenshot braucht --frames N.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// The title is a parameter because it comes from the product profile, which is loaded after
    /// parsing.
    /// </summary>
    public DesktopHostOptions HostOptions(string title) => new()
    {
        Title = title,
        Width = Width,
        Height = Height,
        Frames = Frames,
        ScreenshotPath = ScreenshotPath,
        VerboseBackend = LogLevel == Platform.Logging.LogLevel.Debug,
    };

    /// <summary>
    /// Must list the same names as the switch in Apply: a name found only here ends in the
    /// exception there, and one found only there is never accepted.
    /// </summary>
    private static bool IsKnown(string name) =>
        name is "--server" or "--product" or "--data-dir" or "--build-mode" or "--size" or "--log-level" or "--frames" or "--screenshot" or "--open";

    private string Apply(string name, string value)
    {
        switch (name)
        {
            case "--server":
                // An absolute address is not enough, since file: and ftp: addresses parse too; the
                // scheme decides. The text is stored as typed.
                if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    return $"--server braucht eine http- oder https-Adresse: {value}";
                App.ServerUrl = value;
                return "";
            case "--product":
                ProductPath = value;
                return "";
            case "--data-dir":
                App.DataDir = value;
                return "";
            case "--build-mode":
                // Case does not matter, so "Release" works as well.
                switch (value.ToLowerInvariant())
                {
                    case "release": App.DevelopmentBuild = false; return "";
                    case "development": App.DevelopmentBuild = true; return "";
                    default: return $"--build-mode kennt release und development, nicht {value}.";
                }
            case "--size":
                var parts = value.ToLowerInvariant().Split('x');
                // "540X960" gives 540 and 960. "540x" fails on its empty second part, "540" on the
                // count, and "20000x500" on the limit. Width and Height change only when both
                // sides are valid.
                if (parts.Length != 2 || !TryPositive(parts[0], out var width) || !TryPositive(parts[1], out var height)
                    || width > MaxWindowSide || height > MaxWindowSide)
                    return $"--size braucht Breite x Höhe in Pixeln, etwa 540x960, nicht {value}.";
                Width = width;
                Height = height;
                return "";
            case "--log-level":
                LogLevel = value.ToLowerInvariant() switch
                {
                    "debug" => Platform.Logging.LogLevel.Debug,
                    "info" => Platform.Logging.LogLevel.Info,
                    "warning" => Platform.Logging.LogLevel.Warning,
                    "error" => Platform.Logging.LogLevel.Error,
                    _ => null,
                };
                // Null can only mean an unknown word here, because this case runs only when the
                // option was given.
                if (LogLevel is null)
                    return $"--log-level kennt debug, info, warning und error, nicht {value}.";
                return "";
            case "--frames":
                if (!TryPositive(value, out var frames))
                    return $"--frames braucht eine Zahl ab 1, nicht {value}.";
                Frames = frames;
                return "";
            case "--screenshot":
                ScreenshotPath = value;
                return "";
            case "--open":
                // Checked here so that a mistyped number is reported before a window opens.
                if (!BookLauncher.IsIssueId(value))
                    return $"--open braucht die Nummer eines Buches, nicht {value}.";
                App.OpenIssueId = value;
                return "";
            default:
                // Reached only if IsKnown and this switch disagree, which is a programming error
                // and not a user's mistake.
                throw new System.Diagnostics.UnreachableException($"{name} passed the option check but has no handling.");
        }
    }

    /// <summary>
    /// Accepts plain digits only: signs, spaces and separators fail, as do 0 and numbers too large
    /// for an int. The invariant culture keeps the result the same on every system.
    /// </summary>
    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
