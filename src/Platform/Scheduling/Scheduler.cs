using Platform.Logging;
namespace Platform;

/// <summary>Delayed calls and frame waits, run in the scheduled-work step of each frame.</summary>
public sealed class Scheduler
{
    private readonly Clock _clock;
    private readonly List<DelayedCall> _calls = new();
    private List<Action> _nextFrame = new();
    private List<Action> _endOfFrame = new();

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
        var frameWaits = _nextFrame;
        _nextFrame = new List<Action>();
        foreach (var action in frameWaits) Run(action);

        if (_calls.Count == 0) return;
        var snapshot = _calls.ToArray();
        foreach (var call in snapshot)
        {
            if (!call.IsPending) continue;
            if (call.Owner is { IsActiveAndEnabled: false, IsDestroyed: true }) { call.Cancel(); continue; }
            var now = call.RealTime ? _clock.UnscaledTime : _clock.Time;
            if (now + DueSlack < call.DueTime) continue;
            call.IsDone = true;
            RanWork = true;
            Run(call.Action);
        }
        _calls.RemoveAll(c => !c.IsPending);
    }

    internal void RunEndOfFrame()
    {
        var waits = _endOfFrame;
        _endOfFrame = new List<Action>();
        foreach (var action in waits) Run(action);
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
