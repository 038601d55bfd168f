namespace Platform.Logging;

/// <summary>
/// Writes lines as "HH:mm:ss.fff [Level] message"; warnings and errors go to standard error so that
/// they stand out when the app runs from a terminal.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The sink that <see cref="Log"/> starts with.</summary>
    public static ConsoleLogSink Instance { get; } = new();

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        var line = $"{entry.TimeUtc.ToLocalTime():HH:mm:ss.fff} [{entry.Level}] {entry.Message}";
        if (entry.Level >= LogLevel.Warning)
            Console.Error.WriteLine(line);
        else
            Console.Out.WriteLine(line);
    }
}
