namespace Platform.Logging;

/// <summary>Severity of a log line; <see cref="Log.MinimumLevel"/> lets through this level and above.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers; the level that lets every line pass.</summary>
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    /// <summary>As a filter: nothing passes. Never used for a line itself.</summary>
    Off = 4,
}
