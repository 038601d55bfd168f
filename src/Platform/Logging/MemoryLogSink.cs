namespace Platform.Logging;

/// <summary>Keeps every line in memory, so that tests and an on-screen console can read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly Lock _lock = new();

    /// <summary>A snapshot of the lines received so far, oldest first. Any thread.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
                return _entries.ToArray();
        }
    }

    /// <summary>Whether a line of <paramref name="level"/> containing <paramref name="fragment"/> arrived. Any thread.</summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (_lock)
            return _entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Forgets all lines. Any thread.</summary>
    public void Clear()
    {
        lock (_lock)
            _entries.Clear();
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        lock (_lock)
            _entries.Add(entry);
    }
}
