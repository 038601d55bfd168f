/*
 * Checks the static Log: level filter, delivery to several sinks, console output and the reset by
 * a new host. Log is state of the whole process, so the constructor resets it without a console
 * before adding a memory sink, and Dispose resets it again for whatever runs next.
 */
using Platform.Hosting;
using Platform.Logging;

namespace Platform.Tests.Logging;

public sealed class LogTests : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public LogTests()
    {
        Log.Reset(console: false);
        Log.AddSink(_sink);
    }

    public void Dispose() => Log.Reset();

    [Theory]
    [InlineData(LogLevel.Debug, "DIWE")]
    [InlineData(LogLevel.Info, "IWE")]
    [InlineData(LogLevel.Warning, "WE")]
    [InlineData(LogLevel.Error, "E")]
    [InlineData(LogLevel.Off, "")]
    public void Level_filter_lets_through_its_level_and_above(LogLevel minimum, string passed)
    {
        Log.MinimumLevel = minimum;

        Log.Debug("D");
        Log.Info("I");
        Log.Warning("W");
        Log.Error("E");
        // Off is only a threshold. A plain "level at or above minimum" test would let this line
        // through at every setting, even when the minimum is Off.
        Log.Write(LogLevel.Off, "never a line");

        Assert.Equal(passed, string.Concat(_sink.Entries.Select(e => e.Message)));
        Assert.Equal(passed.Contains('W'), Log.IsEnabled(LogLevel.Warning));
    }

    [Fact]
    public void Every_sink_gets_each_line_once_and_a_broken_sink_harms_no_other()
    {
        var second = new MemoryLogSink();
        // The throwing sink is added between the two good ones, so its exception would keep the
        // line from the second if it were not caught. Adding the second sink twice must not double
        // its lines.
        Log.AddSink(new ThrowingSink());
        Log.AddSink(second);
        Log.AddSink(second);

        Log.Warning("Loader timed out");
        Log.RemoveSink(_sink);
        Log.Info("after removal");

        Assert.Equal([(LogLevel.Warning, "Loader timed out")], _sink.Entries.Select(e => (e.Level, e.Message)));
        Assert.Equal(["Loader timed out", "after removal"], second.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Console_sink_sends_warnings_and_errors_to_standard_error()
    {
        // The console writers belong to the process, so they are put back in the finally block
        // even if logging throws.
        var (oldOut, oldError) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            Log.AddSink(ConsoleLogSink.Instance);
            Log.Info("Covers up to date");
            Log.Error("Disk full");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        // Both patterns span the whole output, so a line sent to the wrong stream, or to both,
        // fails the test.
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[Info\] Covers up to date\r?\n$", output.ToString());
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[Error\] Disk full\r?\n$", error.ToString());
    }

    [Fact]
    public void A_new_host_starts_with_the_default_filter_and_sinks()
    {
        Log.MinimumLevel = LogLevel.Error;

        using (new HeadlessHost())
        {
            Log.Warning("from the next test");

            // The level is checked as well because an empty sink alone proves little: a filter
            // left at Error would also have held the warning back.
            Assert.Equal(LogLevel.Debug, Log.MinimumLevel);
            Assert.Empty(_sink.Entries);
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("the console is gone");
    }
}
