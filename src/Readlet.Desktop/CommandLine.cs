/*
 * Turns the desktop program's arguments into an AppOptions plus the log level and profile path
 * that Program reads itself. TryParse hands the arguments to the inherited Read; Takes names the
 * options handled here, and Apply checks and stores a single value. Apply answers an empty string
 * for success and a German one-line reason for a refusal.
 */
using LUMO.Readlet;
using Platform.Desktop;
using Platform.Logging;

namespace Readlet.Desktop;

/// <summary>The desktop program's command line: the app's options plus the window's.</summary>
internal sealed class CommandLine : WindowCommandLine
{
    /// <summary>
    /// Program prints this only after the product profile has loaded, because the log path shown
    /// beneath it depends on the product's name. The options listed here but not in Takes are left
    /// to the base class.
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
          --version             Produkt, Version und Readlet-Build zeigen
          --help                diese Hilfe
        """;

    public AppOptions App { get; } = new();
    /// <summary>The log level asked for; none leaves it to the build mode's settings.</summary>
    public LogLevel? LogLevel { get; private set; }
    /// <summary>The product profile file asked for; none: the sample publisher's.</summary>
    public string? ProductPath { get; private set; }

    /// <summary>Reads the arguments ("--name value" or "--name=value"); false with a one-line reason when they make no sense.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        return result.Read(args, out error);
    }

    /// <summary>
    /// Needs debug to be asked for: with no level given the property is null and this is false. The
    /// enum is written in full because LogLevel alone means the property here.
    /// </summary>
    protected override bool VerboseBackend => LogLevel == Platform.Logging.LogLevel.Debug;

    /// <summary>
    /// A name added here needs a case in Apply too, or its default branch throws.
    /// </summary>
    protected override bool Takes(string name) =>
        name is "--server" or "--product" or "--data-dir" or "--build-mode" or "--log-level" or "--open";

    protected override string Apply(string name, string value)
    {
        switch (name)
        {
            case "--server":
                // The scheme test is needed besides the parse: "localhost:8080" parses as an
                // absolute address with the scheme "localhost" and is refused here.
                if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    return $"--server braucht eine http- oder https-Adresse: {value}";
                App.ServerUrl = value;
                return "";
            case "--product":
                // Not checked here; Program loads the file and refuses to start when that raises a
                // ProductProfileException.
                ProductPath = value;
                return "";
            case "--data-dir":
                App.DataDir = value;
                return "";
            case "--build-mode":
                switch (value.ToLowerInvariant())
                {
                    case "release": App.DevelopmentBuild = false; return "";
                    case "development": App.DevelopmentBuild = true; return "";
                    default: return $"--build-mode kennt release und development, nicht {value}.";
                }
            case "--log-level":
                // An unknown word becomes null, which serves as the failure mark for the check
                // below.
                LogLevel = value.ToLowerInvariant() switch
                {
                    "debug" => Platform.Logging.LogLevel.Debug,
                    "info" => Platform.Logging.LogLevel.Info,
                    "warning" => Platform.Logging.LogLevel.Warning,
                    "error" => Platform.Logging.LogLevel.Error,
                    _ => null,
                };
                if (LogLevel is null)
                    return $"--log-level kennt debug, info, warning und error, nicht {value}.";
                return "";
            case "--open":
                if (!BookLauncher.IsIssueId(value))
                    return $"--open braucht die Nummer eines Buches, nicht {value}.";
                App.OpenIssueId = value;
                return "";
            default:
                throw new System.Diagnostics.UnreachableException($"{name} passed the option check but has no handling.");
        }
    }
}
