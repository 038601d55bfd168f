using Serilog;
using Serilog.Core;
using Serilog.Events;

namespace Platform.Logging;

/// <summary>
/// Writes the app's lines to its log file, so that a supporter can ask a reader for one file:
/// "yyyy-MM-dd HH:mm:ss.fff +zz:zz [Level] message", each line on disk as soon as it is written.
/// At <see cref="FileSizeLimit"/> the file is rolled over to <c>&lt;name&gt;_001.log</c>, … and only
/// the newest <see cref="RetainedFiles"/> files are kept. Thread-safe.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size of one log file before the next one is started.</summary>
    public const long FileSizeLimit = 1024 * 1024;

    /// <summary>Log files kept, the current one included.</summary>
    public const int RetainedFiles = 5;

    private readonly Logger _logger;

    /// <summary>Opens (or continues) the log file at <paramref name="path"/>, creating its folder.</summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public FileLogSink(string path, long fileSizeLimit = FileSizeLimit, int retainedFiles = RetainedFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _logger = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.File(Path,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} {Message:l}{NewLine}",
                fileSizeLimitBytes: fileSizeLimit,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: retainedFiles,
                formatProvider: System.Globalization.CultureInfo.InvariantCulture)
            .CreateLogger();
    }

    /// <summary>The current log file's full path.</summary>
    public string Path { get; }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Debug => LogEventLevel.Debug,
            LogLevel.Info => LogEventLevel.Information,
            LogLevel.Warning => LogEventLevel.Warning,
            _ => LogEventLevel.Error,
        };
        _logger.Write(level, "[{Level:l}] {Line:l}", entry.Level.ToString(), entry.Message);
    }

    /// <summary>Writes what is pending and closes the file.</summary>
    public void Dispose() => _logger.Dispose();
}
