using System.Globalization;

namespace Platform.Desktop;

/// <summary>
/// A desktop program's command line: the program's own options beside the window's (--size,
/// --frames, --screenshot), --help and --version, read by <see cref="OptionReader"/>.
/// </summary>
public abstract class WindowCommandLine
{
    private const int MaxWindowSide = 16384;

    public int Width { get; private set; } = DesktopHostOptions.DefaultWidth;
    public int Height { get; private set; } = DesktopHostOptions.DefaultHeight;
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>The window asked for, titled with the product's name and showing its icon (an encoded PNG or JPEG) when given.</summary>
    public DesktopHostOptions HostOptions(string title, byte[]? icon = null) => new()
    {
        Title = title,
        Icon = icon,
        Width = Width,
        Height = Height,
        Frames = Frames,
        ScreenshotPath = ScreenshotPath,
        VerboseBackend = VerboseBackend,
    };

    /// <summary>Whether the graphics library's own notices are wanted.</summary>
    protected virtual bool VerboseBackend => false;

    /// <summary>Whether the program takes an option of this name (with its dashes) beside the window's.</summary>
    protected abstract bool Takes(string name);

    /// <summary>Takes the value of one of the program's own options; answers "" or the line that says what is wrong with it.</summary>
    protected abstract string Apply(string name, string value);

    /// <summary>Reads the arguments ("--name value" or "--name=value"); false with a one-line reason when they make no sense.</summary>
    protected bool Read(IReadOnlyList<string> args, out string error)
    {
        if (!OptionReader.TryRead(args, name => IsWindowOption(name) || Takes(name), ApplyAny, out var help, out var version, out error))
            return false;
        ShowHelp = help;
        ShowVersion = version;
        if (ScreenshotPath != null && Frames == null)
        {
            error = "--screenshot braucht --frames N.";
            return false;
        }
        return true;
    }

    private static bool IsWindowOption(string name) => name is "--size" or "--frames" or "--screenshot";

    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    private string ApplyAny(string name, string value)
    {
        switch (name)
        {
            case "--size":
                var parts = value.ToLowerInvariant().Split('x');
                if (parts.Length != 2 || !TryPositive(parts[0], out var width) || !TryPositive(parts[1], out var height)
                    || width > MaxWindowSide || height > MaxWindowSide)
                    return $"--size braucht Breite x Höhe in Pixeln, etwa 540x960, nicht {value}.";
                Width = width;
                Height = height;
                return "";
            case "--frames":
                if (!TryPositive(value, out var frames))
                    return $"--frames braucht eine Zahl ab 1, nicht {value}.";
                Frames = frames;
                return "";
            case "--screenshot":
                ScreenshotPath = value;
                return "";
            default:
                return Apply(name, value);
        }
    }
}
