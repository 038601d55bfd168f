/*
 * Checks when coroutines resume and when they end, with frames of exactly 0.1 s so that waits can
 * be counted in frames. Steps writes the frame number at each resumption into the journal, and the
 * tests start it on a component, step the host and compare the entries.
 */
using System.Collections;
using Platform.Core;
using Platform.Hosting;
using Platform.Scheduling;
using Platform.Timing;

namespace Platform.Tests.Scheduling;

public sealed class CoroutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960, frameDuration: 0.1f);
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component { }

    private IEnumerator Steps()
    {
        _journal.Add($"start {Time.FrameCount}");
        yield return null;
        _journal.Add($"after a frame {Time.FrameCount}");
        yield return new WaitForSeconds(0.3f);
        _journal.Add($"after seconds {Time.FrameCount}");
        // Yielding another enumerator runs it to its end before this one goes on, which is why
        // "inner" precedes "after inner".
        yield return Inner();
        _journal.Add("after inner");
    }

    private IEnumerator Inner()
    {
        yield return null;
        _journal.Add("inner");
    }

    [Fact]
    public void A_coroutine_runs_to_its_first_yield_at_once_then_waits_as_told()
    {
        var runner = _host.Add(new SceneObject("R")).AddComponent<Runner>();
        var f = Time.FrameCount;

        var co = runner.StartCoroutine(Steps());
        _host.Step(10);

        // The first part runs inside StartCoroutine, still in frame f. The null yield resumes at f
        // + 1, and 0.3 s at 0.1 s a frame adds three more, giving f + 4.
        Assert.Equal([$"start {f}", $"after a frame {f + 1}", $"after seconds {f + 4}", "inner", "after inner"], _journal);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void A_coroutine_stops_with_its_component()
    {
        var runner = _host.Add(new SceneObject("R")).AddComponent<Runner>();
        var co = runner.StartCoroutine(Steps());

        // Disabling comes after the first yield, so only the "start" entry exists and ten further
        // frames must add nothing.
        runner.Enabled = false;
        _host.Step(10);

        Assert.Single(_journal);
        Assert.False(co.IsRunning);
    }
}
