using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Takes the window library's own messages into the app's log at Debug (its errors as warnings),
/// so that they no longer mix with the app's lines on the console and in the log file.
/// </summary>
internal static class WindowLibraryLog
{
    /// <summary>Routes the library's messages from now on. Main thread, before the window opens.</summary>
    public static unsafe void Attach() => Raylib.SetTraceLogCallback(&OnMessage);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var message = Raylib_cs.Logging.GetLogMessage((nint)format, (nint)args);
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Warning : LogLevel.Debug, $"Window library: {message}");
        }
        catch (Exception)
        {
            // An exception must not cross into the native caller; a lost message costs nothing.
        }
    }
}
