/*
 * Forwards screen reads, and writes of orientation and sleep time-out, to the engine's
 * ScreenService, keeping no state of its own.
 */
using Platform.Core;
using Platform.Hosting;

namespace Platform.App;

/// <summary>Static view of the running engine's screen (main thread).</summary>
public static class Screen
{
    /// <summary>
    /// Resolved on every access, so callers follow whichever engine is current.
    /// </summary>
    private static ScreenService S => Engine.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static Rect SafeArea => S.SafeArea;
    public static ScreenOrientation Orientation { get => S.Orientation; set => S.Orientation = value; }
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
}
