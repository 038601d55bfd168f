using Platform.Hosting;

namespace Platform.Logging;

/// <summary>
/// The platform's logger: a level filter and a list of sinks (the console by default).
/// All members may be called from any thread; lines are handed to the sinks on the calling thread.
/// </summary>
public static class Log
{
    private static volatile LogLevel _minimumLevel = LogLevel.Debug;
    private static ILogSink[] _sinks = [ConsoleLogSink.Instance];
    private static readonly Lock _sinksLock = new();

    // Registered on first use, which is also when the first sink or filter change can happen.
    static Log() => StaticState.OnReset(static () => Reset());

    /// <summary>
    /// The level filter: lines below it are dropped before they reach a sink.
    /// Starts at <see cref="LogLevel.Debug"/> (everything passes); set by the build settings and the
    /// command line at start-up.
    /// </summary>
    public static LogLevel MinimumLevel
    {
        get => _minimumLevel;
        set => _minimumLevel = value;
    }

    /// <summary>Whether a line of <paramref name="level"/> would reach the sinks; lets callers skip building costly texts.</summary>
    public static bool IsEnabled(LogLevel level) => level < LogLevel.Off && level >= _minimumLevel;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line at <paramref name="level"/> if it passes the filter.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level))
            return;
#pragma warning disable RS0030 // a log line is stamped with the time of day a reader compares with other logs, not timed
        var entry = new LogEntry(level, message ?? "", DateTime.UtcNow);
#pragma warning restore RS0030
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A broken sink must not break the frame or the transfer that logged.
            }
        }
    }

    /// <summary>Adds a sink (once; adding the same sink again does nothing).</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_sinksLock)
        {
            if (Array.IndexOf(_sinks, sink) < 0)
                Volatile.Write(ref _sinks, [.. _sinks, sink]);
        }
    }

    /// <summary>Removes a sink; unknown sinks are ignored.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (_sinksLock)
            Volatile.Write(ref _sinks, _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray());
    }

    /// <summary>
    /// Back to the start state: filter <see cref="LogLevel.Debug"/>, only the console sink, or no sink
    /// at all with <paramref name="console"/> false (hosts of quiet test runs).
    /// </summary>
    public static void Reset(bool console = true)
    {
        _minimumLevel = LogLevel.Debug;
        lock (_sinksLock)
            Volatile.Write(ref _sinks, console ? [ConsoleLogSink.Instance] : []);
    }
}
