using Platform.Core;

namespace Platform.Tweening;

/// <summary>
/// An animation of one value over a duration, driven by the engine clock. Start values are taken
/// when it starts (after its delay). The tweens of a frame start counting in the next frame.
/// </summary>
public class Tween
{
    private readonly Action? _capture;
    private readonly Action<float>? _apply;
    private Action? _onComplete;
    private float _delayLeft;
    private bool _started;

    internal Tween(object? target, float duration, Action? capture, Action<float>? apply)
    {
        Target = target;
        Duration = Math.Max(0, duration);
        _capture = capture;
        _apply = apply;
    }

    public object? Target { get; }
    public float Duration { get; protected set; }
    public float Elapsed { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Runs on unscaled time, unaffected by the time scale.</summary>
    public bool RealTime { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;
    internal int CreatedFrame { get; set; } = -1;
    internal Sequence? Parent { get; set; }

    public Tween SetDelay(float seconds) { Delay = seconds; _delayLeft = seconds; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetUpdate(bool realTime) { RealTime = realTime; return this; }
    public Tween OnComplete(Action action) { _onComplete = action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Finish(); return; }
        IsKilled = true;
    }

    public void Complete() => Kill(complete: true);

    /// <summary>Advances by <paramref name="dt"/>; returns whether the tween is still running.</summary>
    internal virtual bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Target is Component { IsDestroyed: true }) { IsKilled = true; return false; }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return true;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        EnsureStarted();
        Elapsed += dt;
        if (Elapsed >= Duration) { Finish(); return false; }
        ApplyProgress(Elapsed / Duration);
        return true;
    }

    protected virtual void ApplyProgress(float t) => _apply?.Invoke(Easing.Apply(Ease, t));

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _capture?.Invoke();
    }

    private void Finish()
    {
        EnsureStarted();
        Elapsed = Duration;
        ApplyProgress(1f);
        IsComplete = true;
        _onComplete?.Invoke();
    }
}
