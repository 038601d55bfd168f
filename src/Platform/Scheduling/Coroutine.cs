using System.Collections;
using Platform.Core;

namespace Platform.Scheduling;

/// <summary>Handle of a running coroutine; yield it from another coroutine to wait for it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Component Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Waiting { get; set; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Waits the given seconds of scaled engine time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
    internal double Until = double.NaN;
}

/// <summary>Waits the given seconds of unscaled engine time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
    internal double Until = double.NaN;
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
