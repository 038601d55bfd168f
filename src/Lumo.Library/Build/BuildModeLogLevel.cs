using Platform.Logging;

namespace LUMO.Library.Build;

/// <summary>The log level a build mode runs with.</summary>
public sealed record BuildModeLogLevel(BuildMode _buildMode, LogLevel _logType);
