using System.Runtime;
using Platform.Storage;

namespace DesktopRunner;

/// <summary>
/// The code a start compiles as it goes (what the precompiled program lacks: generic code over
/// the app's own types, the library's call stubs) is noted in the cache folder when the program
/// ends; the next start compiles it on a background thread while the window opens, so the first
/// frame does not wait for the compiler.
/// </summary>
internal static class StartCompilation
{
    /// <summary>The note's file in the cache folder.</summary>
    public const string FileName = "start.jitprofile";

    /// <summary>Call once, when a display has answered (nothing is written without a window), beside the window's making. Any thread.</summary>
    public static void Begin()
    {
        try
        {
            Directory.CreateDirectory(DataFolders.CachePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a quicker start is lost: the program runs as well without the note.
            return;
        }
        ProfileOptimization.SetProfileRoot(DataFolders.CachePath);
        ProfileOptimization.StartProfile(FileName);
    }
}
