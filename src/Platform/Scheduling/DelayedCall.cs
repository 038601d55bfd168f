/*
 * Pairs an action with its due time for Scheduler, which drops the entry once it has run or been
 * cancelled.
 */
using Platform.Core;

namespace Platform.Scheduling;

/// <summary>Handle of an action scheduled for later; <see cref="Cancel"/> keeps it from running.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component? owner, Action action, double dueTime, bool realTime)
    {
        Owner = owner;
        Action = action;
        DueTime = dueTime;
        RealTime = realTime;
    }

    internal Component? Owner { get; }
    internal Action Action { get; }
    /// <summary>
    /// Measured on unscaled time if RealTime is set, otherwise on scaled time.
    /// </summary>
    internal double DueTime { get; }
    internal bool RealTime { get; }
    public bool IsCancelled { get; private set; }
    public bool IsDone { get; internal set; }
    public bool IsPending => !IsCancelled && !IsDone;

    public void Cancel() => IsCancelled = true;
}
