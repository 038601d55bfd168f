using Platform.Logging;

namespace Lumo.Library.Tests;

/// <summary>Collects the platform log's lines for one test, without the console.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.Reset(console: false);
        Log.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IEnumerable<string> Lines(LogLevel level) => Sink.Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => Log.RemoveSink(Sink);
}
