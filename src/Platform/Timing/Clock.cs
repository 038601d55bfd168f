namespace Platform.Timing;

/// <summary>
/// The engine clock. The host advances it once per frame by the frame's real duration; scaled time
/// follows <see cref="TimeScale"/>. Everything that waits (tweens, delayed calls, time-outs, audio
/// positions) reads this clock, so a headless test that steps frames is exact.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame step taken as is; longer gaps (a debugger break, a stall) count as this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    /// <summary>Time that passed between frames while the host slept: no frame, no step.</summary>
    internal void Pass(double realSeconds)
    {
        UnscaledTime += realSeconds;
        Time += realSeconds * _timeScale;
    }

    internal void Advance(float realSeconds)
    {
        var dt = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
        FrameCount++;
    }
}
