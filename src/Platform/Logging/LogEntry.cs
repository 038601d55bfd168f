namespace Platform.Logging;

/// <summary>One log line as handed to the sinks.</summary>
/// <param name="Level">Severity of the line.</param>
/// <param name="Message">The text as given by the caller.</param>
/// <param name="TimeUtc">When the line was written (wall clock, for reading logs only).</param>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);
