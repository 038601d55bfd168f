/*
 * Checks the log file on disk: which lines reach it and in what form, and how it is split and
 * pruned as it grows. The first test goes through the static Log with its filter, the second
 * writes to the sink directly. Log is shared by the whole process, so Dispose resets it before the
 * temporary folder is deleted.
 */
using System.Text;
using Platform.Logging;

namespace Platform.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        Log.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void Lines_that_pass_the_filter_reach_the_file_with_their_level_at_once()
    {
        // The folder "logs" does not exist yet; the sink has to create it.
        var path = Path.Combine(_folder.Path, "logs", "Lesewelt.log");
        using var sink = new FileLogSink(path);
        Log.Reset(console: false);
        Log.AddSink(sink);
        Log.MinimumLevel = LogLevel.Info;

        Log.Debug("nicht im Protokoll");
        // The braces must come out unchanged: a message is plain text and not a template to be
        // filled in.
        Log.Info("Regal geladen: 3 Bücher {0} {Name}");
        Log.Error("Datei fehlt");

        // Written through before the sink is closed: a crash loses nothing.
        var lines = ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" [Info] Regal geladen: 3 Bücher {0} {Name}", lines[0]);
        Assert.EndsWith(" [Error] Datei fehlt", lines[1]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d ", lines[0]);
    }

    [Fact]
    public void The_log_rolls_over_at_one_megabyte_and_keeps_five_files()
    {
        var path = Path.Combine(_folder.Path, "Lesewelt.log");
        var line = new string('x', 1000);
        using (var sink = new FileLogSink(path))
        {
            // Each line has over 1000 characters, so about 7 MB are written. That is more than
            // five files of one megabyte can hold, and the oldest must go.
            for (var i = 0; i < 7_000; i++)
                sink.Write(new LogEntry(LogLevel.Info, $"{i:D5} {line}", DateTime.UtcNow));
            sink.Write(new LogEntry(LogLevel.Info, "die letzte Zeile", DateTime.UtcNow));
        }

        // In ordinal order '.' comes before '_', and numbered names sort by number, so the newest
        // file is last.
        var files = Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(FileLogSink.RetainedFiles, files.Length);
        Assert.All(files, f => Assert.Matches(@"^Lesewelt(_\d{3})?\.log$", f));
        // A file is rolled over once it has reached the limit, so it may end one line beyond it.
        Assert.All(files[..^1], f => Assert.InRange(new FileInfo(Path.Combine(_folder.Path, f!)).Length, FileLogSink.FileSizeLimit, FileLogSink.FileSizeLimit + 1100));
        // The oldest lines went with the files beyond the fifth; the newest file holds the last line.
        var all = string.Concat(files.Select(f => File.ReadAllText(Path.Combine(_folder.Path, f!))));
        Assert.DoesNotContain("00000 x", all);
        Assert.Contains("die letzte Zeile", File.ReadAllText(Path.Combine(_folder.Path, files[^1]!)));
    }

    private static string ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must allow that by sharing
        // write access.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
