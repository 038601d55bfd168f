using Platform.Logging;

namespace LUMO.AppEssentials;

/// <summary>The log level that one build mode lets through.</summary>
public sealed class BuildModeLogLevel
{
    public BuildMode BuildMode;
    /// <summary>The lowest level that passes; by default every line passes.</summary>
    public LogLevel LogType = LogLevel.Debug;

    public BuildModeLogLevel() { }

    public BuildModeLogLevel(BuildMode buildMode, LogLevel logType)
    {
        BuildMode = buildMode;
        LogType = logType;
    }
}
