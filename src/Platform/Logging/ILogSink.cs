namespace Platform.Logging;

/// <summary>A destination of log lines (console, a test's capture, an on-screen console).</summary>
public interface ILogSink
{
    /// <summary>
    /// Takes one line that passed the level filter. Called on the thread that logged it, which is
    /// usually the main thread but may be a background transfer: implementations must be thread-safe
    /// and quick.
    /// </summary>
    void Write(in LogEntry entry);
}
