using System.Diagnostics;
using Platform.Networking;

namespace Platform.Tests.Networking;

/// <summary>Polls a request the way a frame loop would, bounded by a generous network time-out.</summary>
public static class Polling
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static async Task UntilDoneAsync(HttpRequest request)
    {
        await UntilAsync(() => request.isDone, $"{request} did not end");
    }

    public static async Task UntilAsync(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < Limit)
            await Task.Delay(5);
        Assert.True(condition(), $"{what} within {Limit.TotalSeconds} s");
    }
}
