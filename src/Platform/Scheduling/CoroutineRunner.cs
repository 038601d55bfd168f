/*
 * Runs iterator methods piece by piece on the frame loop. Start steps a coroutine to its first
 * yield and lists it if it is still running; Tick then steps each listed one whose wait is over.
 * Step stores the yielded value in Waiting, and IsWaiting decides from its type whether the
 * coroutine may go on. Stopping only clears IsRunning, and Tick removes the stopped ones after its
 * loop, so the list is not shortened while it is being walked.
 */
using System.Collections;
using Platform.Core;
using Platform.Logging;
using Platform.Timing;

namespace Platform.Scheduling;

/// <summary>Steps coroutines once per frame. A yielded null waits one frame.</summary>
public sealed class CoroutineRunner
{
    private readonly Clock _clock;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(Clock clock) => _clock = clock;

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Like a method call, a coroutine runs up to its first yield at once.
        Step(co);
        if (co.IsRunning) _running.Add(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) co.IsRunning = false;
    }

    /// <summary>Whether a coroutine waits for something other than time (a frame, a condition, a task).</summary>
    internal bool HasFrameWork
    {
        get
        {
            // A plain frame wait has a null Waiting and so counts as frame work.
            foreach (var co in _running)
                if (co.IsRunning && co.Waiting is not (WaitForSeconds or WaitForSecondsRealtime)) return true;
            return false;
        }
    }

    /// <summary>Real seconds until the first timed wait ends; infinity when none waits.</summary>
    internal double SecondsUntilDue()
    {
        var soonest = double.PositiveInfinity;
        foreach (var co in _running)
        {
            if (!co.IsRunning) continue;
            switch (co.Waiting)
            {
                case WaitForSeconds w when _clock.TimeScale > 0:
                    // Scaled time left is turned into real time: 1 second left at a time scale of
                    // 0.5 is 2 real seconds. At scale 0 such a wait never comes due, so the guard
                    // leaves it out.
                    soonest = Math.Min(soonest, Math.Max(0, (w.Until - _clock.Time) / _clock.TimeScale - Scheduler.DueSlack));
                    break;
                case WaitForSecondsRealtime w:
                    soonest = Math.Min(soonest, Math.Max(0, w.Until - _clock.UnscaledTime - Scheduler.DueSlack));
                    break;
            }
        }
        return soonest;
    }

    internal void Tick()
    {
        if (_running.Count == 0) return;
        // Coroutines started while these step wait for the next frame, as a snapshot would have it.
        var count = _running.Count;
        // The second bound covers a list emptied by Clear during a step.
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            // A disabled owner ends its coroutines for good; enabling it again does not resume
            // them.
            if (!co.Owner.IsActiveAndEnabled) { co.IsRunning = false; continue; }
            if (IsWaiting(co)) continue;
            Step(co);
        }
        _running.RemoveAll(static c => !c.IsRunning);
    }

    internal void Clear() => _running.Clear();

    private bool IsWaiting(Coroutine co)
    {
        switch (co.Waiting)
        {
            case WaitForSeconds w:
                // NaN marks a wait that has not started; the end time is fixed once and kept.
                if (double.IsNaN(w.Until)) w.Until = _clock.Time + w.Seconds;
                return _clock.Time + Scheduler.DueSlack < w.Until;
            case WaitForSecondsRealtime w:
                if (double.IsNaN(w.Until)) w.Until = _clock.UnscaledTime + w.Seconds;
                return _clock.UnscaledTime + Scheduler.DueSlack < w.Until;
            case WaitUntil w:
                return !w.Condition();
            case Coroutine other:
                return other.IsRunning;
            case Task task:
                return !task.IsCompleted;
            // Null and any unknown value wait only until the next tick.
            default:
                return false;
        }
    }

    /// <summary>
    /// Advances the innermost iterator until something yields a value to wait for or the stack is
    /// empty. A nested iterator starts in the same frame, and when it ends its parent goes on in
    /// that frame too.
    /// </summary>
    private void Step(Coroutine co)
    {
        co.Waiting = null;
        while (co.IsRunning && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // A failure in a nested iterator ends the whole coroutine, outer iterators
                // included.
                Log.Error($"Coroutine failed: {e}");
                co.IsRunning = false;
                return;
            }
            if (!moved) { co.Stack.Pop(); continue; }
            var current = top.Current;
            if (current is IEnumerator nested) { co.Stack.Push(nested); continue; }
            // The call below is made for its side effect of setting the end time. Its result is
            // ignored, so even a wait that is already over lasts until the next tick.
            co.Waiting = current;
            // Timed waits start counting now.
            IsWaiting(co);
            return;
        }
        co.IsRunning = false;
    }
}
