using Platform.Core;
using Platform.Logging;
using Platform.Timing;
namespace Platform.Scheduling;

/// <summary>Delayed calls and frame waits, run in the scheduled-work step of each frame.</summary>
public sealed class Scheduler
{
    private readonly Clock _clock;
    private readonly List<DelayedCall> _calls = new();
    private List<Action> _nextFrame = new();
    private List<Action> _endOfFrame = new();
    // The lists being run: work queued while they run goes to the other one, and they swap.
    private List<Action> _running = new();

    /// <summary>
    /// Delays come in float seconds and frames add float steps: a call due "now" may sit a few
    /// millionths of a second ahead of the clock and must not slip a whole frame for that.
    /// </summary>
    internal const double DueSlack = 1e-5;

    internal Scheduler(Clock clock) => _clock = clock;

    public int PendingCount => _calls.Count(c => c.IsPending);

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> have passed (scaled time unless <paramref name="realTime"/>).</summary>
    public DelayedCall Delay(Component? owner, Action action, float seconds, bool realTime = false)
    {
        var now = realTime ? _clock.UnscaledTime : _clock.Time;
        var call = new DelayedCall(owner, action, now + Math.Max(0, seconds), realTime);
        _calls.Add(call);
        return call;
    }

    public DelayedCall Delay(Action action, float seconds, bool realTime = false) => Delay(null, action, seconds, realTime);

    public void CancelAll(Component owner)
    {
        foreach (var call in _calls)
            if (call.Owner == owner) call.Cancel();
    }

    /// <summary>Runs the action in the next frame's scheduled-work step.</summary>
    public void NextFrame(Action action) => _nextFrame.Add(action);

    /// <summary>Runs the action after this frame's layout and draw.</summary>
    public void EndOfFrame(Action action) => _endOfFrame.Add(action);

    /// <summary>Whether frame waits or end-of-frame work are queued.</summary>
    internal bool HasFrameWork => _nextFrame.Count > 0 || _endOfFrame.Count > 0;

    /// <summary>Real seconds until the next delayed call is due; infinity when none is pending.</summary>
    internal double SecondsUntilDue()
    {
        var soonest = double.PositiveInfinity;
        foreach (var call in _calls)
        {
            if (!call.IsPending) continue;
            double seconds;
            if (call.RealTime) seconds = call.DueTime - _clock.UnscaledTime;
            else if (_clock.TimeScale > 0) seconds = (call.DueTime - _clock.Time) / _clock.TimeScale;
            else continue;
            soonest = Math.Min(soonest, Math.Max(0, seconds - DueSlack));
        }
        return soonest;
    }

    /// <summary>Whether the last <see cref="RunDue"/> ran anything.</summary>
    internal bool RanWork { get; private set; }

    internal void RunDue()
    {
        RanWork = _nextFrame.Count > 0;
        RunSwapped(ref _nextFrame);

        if (_calls.Count == 0) return;
        // Calls added while these run wait for the next frame, as a snapshot would have it.
        var count = _calls.Count;
        var any = false;
        for (var i = 0; i < count && i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (!call.IsPending) { any = true; continue; }
            if (call.Owner is { IsActiveAndEnabled: false, IsDestroyed: true }) { call.Cancel(); any = true; continue; }
            var now = call.RealTime ? _clock.UnscaledTime : _clock.Time;
            if (now + DueSlack < call.DueTime) continue;
            call.IsDone = true;
            RanWork = any = true;
            Run(call.Action);
        }
        if (any || _calls.Count > count) _calls.RemoveAll(static c => !c.IsPending);
    }

    internal void RunEndOfFrame()
    {
        RunSwapped(ref _endOfFrame);
    }

    private void RunSwapped(ref List<Action> queue)
    {
        if (queue.Count == 0) return;
        var batch = queue;
        queue = _running;
        _running = batch;
        try
        {
            foreach (var action in batch) Run(action);
        }
        finally
        {
            batch.Clear();
        }
    }

    internal void Clear()
    {
        _calls.Clear();
        _nextFrame.Clear();
        _endOfFrame.Clear();
    }

    private static void Run(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"Scheduled work failed: {e}"); }
    }
}
