using System.Diagnostics;
using System.Globalization;

namespace Readlet.Bench;

// One headless engine frame of a busy screen (FrameBenchmarks: 5,000 UI objects, 500 tweens, a
// list dragged under a held finger): its time and what it allocates once the screen is steady.
internal static partial class Compare
{
    private static void EngineFrame()
    {
        const int rounds = 3, framesPerRound = 1000;
        var bench = new FrameBenchmarks();
        bench.Setup();
        try
        {
            // The first second of frames fills the caches and lets the runtime finish compiling
            // the loop (it recompiles hot code only after a pause of 100 ms): not counted.
            var warmUp = Stopwatch.StartNew();
            while (warmUp.Elapsed < TimeSpan.FromSeconds(1)) bench.Frame();
            var medians = new List<double>();
            var times = new List<double>(framesPerRound);
            for (var round = 0; round < rounds; round++)
            {
                times.Clear();
                for (var i = 0; i < framesPerRound; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    bench.Frame();
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                medians.Add(Median(times));
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) bench.Frame();
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0;
            var range = $"{medians.Min().ToString("0.000", CultureInfo.InvariantCulture)}–{medians.Max().ToString("0.000", CultureInfo.InvariantCulture)}";
            Row("engine frame, 5,000 UI objects, headless", "—",
                $"{Ms(Median(medians))} (rounds {range}), {perFrame:0} B allocated per frame", "", "< 0.3 ms, 0 B per steady frame");
        }
        finally
        {
            bench.Cleanup();
        }
    }
}
