namespace LUMO.Readlet;

/// <summary>
/// Where the content model reports what it could not read. The catalogue and content readers take
/// an optional sink; without one their lines go to the app's log, so its level filter and sinks apply.
/// </summary>
internal static class ContentLog
{
    public static void Error(string message) => Platform.Logging.Log.Error(message);
}
