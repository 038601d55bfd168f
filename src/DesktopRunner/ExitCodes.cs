namespace DesktopRunner;

/// <summary>How a desktop program ends, for the scripts that start it.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The program could not do its work: the built-in content server did not start, a file could not be written, the screenshot was not saved.</summary>
    public const int Failure = 1;

    /// <summary>No display to open the window on.</summary>
    public const int NoDisplay = 2;

    /// <summary>The command line, or a file it names, makes no sense.</summary>
    public const int Usage = 64;
}
