using System.CommandLine;
using System.Diagnostics;
using Platform.Desktop;

// How long a desktop program's command line takes to read in a fresh process, with the program's
// own reader and with System.CommandLine, for the same eleven options. Run by measure.sh, which
// starts each kind in turn many times: a process's first parse is what the reader waits for.
var started = Stopwatch.GetTimestamp();
string[] line = ["--server", "https://books.example.com/", "--data-dir", "/tmp/x", "--size", "600x1000", "--log-level", "info", "--frames", "5"];
var ok = args[0] switch
{
    "own" => Own(line),
    "library" => Library(line),
    _ => throw new ArgumentException(args[0]),
};
var elapsed = Stopwatch.GetElapsedTime(started);
Console.WriteLine($"{args[0]} {elapsed.TotalMilliseconds:F2} {ok}");

static bool Own(string[] line)
{
    string[] known = ["--server", "--product", "--data-dir", "--build-mode", "--log-level", "--open", "--size", "--frames", "--screenshot"];
    var values = new Dictionary<string, string>();
    return OptionReader.TryRead(line, known.Contains, (name, value) => { values[name] = value; return ""; }, out _, out _, out _)
        && values.Count == 5;
}

static bool Library(string[] line)
{
    var server = new Option<string>("--server") { Description = "Adresse des Inhalte-Servers" };
    var product = new Option<string>("--product") { Description = "Produktprofil" };
    var dataDir = new Option<string>("--data-dir") { Description = "Datenordner" };
    var buildMode = new Option<string>("--build-mode") { Description = "release oder development" };
    var logLevel = new Option<string>("--log-level") { Description = "debug, info, warning oder error" };
    var open = new Option<string>("--open") { Description = "Buch öffnen" };
    var size = new Option<string>("--size") { Description = "Fenstergröße" };
    var frames = new Option<int?>("--frames") { Description = "nach N Bildern beenden" };
    var screenshot = new Option<string>("--screenshot") { Description = "Bildschirmfoto" };
    var root = new RootCommand("Readlet") { server, product, dataDir, buildMode, logLevel, open, size, frames, screenshot };
    var result = root.Parse(line);
    return result.Errors.Count == 0 && result.GetValue(frames) == 5 && result.GetValue(server) != null;
}
