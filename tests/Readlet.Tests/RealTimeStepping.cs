using System.Diagnostics;
using Platform.Hosting;

namespace Readlet.Tests;

/// <summary>Stepping frames while the real content server works on its own threads.</summary>
internal static class RealTimeStepping
{
    /// <summary>
    /// Steps frames until the condition holds (at most 20 s), each frame as long as the real time
    /// since the one before, so a loader's time-out counts real seconds: a busy machine cannot make
    /// a healthy transfer look stalled by stepping frames faster than the server answers.
    /// </summary>
    public static bool StepInRealTimeUntil(this HeadlessHost host, Func<bool> condition)
    {
        var normal = host.FrameDuration;
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        try
        {
            return host.StepUntilRealTime(() =>
            {
                var now = clock.Elapsed;
                host.FrameDuration = (float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1);
                last = now;
                return condition();
            }, TimeSpan.FromSeconds(20));
        }
        finally
        {
            host.FrameDuration = normal;
        }
    }
}
