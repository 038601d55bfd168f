/*
 * Forwards to the clock of Engine.Current, looked up anew on each access, so nothing is cached
 * here. FixedDeltaTime and TimeScale also write through, and a negative TimeScale throws.
 */
using Platform.Hosting;

namespace Platform.Timing;

/// <summary>Read-only view of the running engine's clock (main thread).</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>
    /// Narrowed to float, so steps grow coarser as time runs up; NowAsDouble keeps the clock's
    /// precision.
    /// </summary>
    public static float Now => (float)C.Time;
    public static float UnscaledNow => (float)C.UnscaledTime;
    public static double NowAsDouble => C.Time;
    public static double UnscaledNowAsDouble => C.UnscaledTime;
    public static int FrameCount => C.FrameCount;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
