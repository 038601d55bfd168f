namespace Platform.Tweening;

/// <summary>A timeline of tweens and callbacks, each placed at a time; it completes after the last.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float at, Tween tween)> _tweens = new();
    private readonly List<(float at, Action action, bool done)> _callbacks = new();
    private float _time;

    internal Sequence() : base(null, 0, null, null) { }

    public Sequence Insert(float atTime, Tween tween)
    {
        // From now on the sequence drives it; the runner lets go of it after its walk.
        tween.Parent = this;
        _tweens.Add((atTime, tween));
        Duration = Math.Max(Duration, atTime + tween.Delay + tween.Duration);
        return this;
    }

    public Sequence Append(Tween tween) => Insert(Duration, tween);
    public Sequence AppendInterval(float seconds) { Duration += seconds; return this; }

    public Sequence InsertCallback(float atTime, Action action)
    {
        _callbacks.Add((atTime, action, false));
        Duration = Math.Max(Duration, atTime);
        return this;
    }

    public Sequence AppendCallback(Action action) => InsertCallback(Duration, action);

    protected override void ApplyProgress(float t)
    {
        var now = t * Duration;
        var dt = now - _time;
        _time = now;
        foreach (var (at, tween) in _tweens)
        {
            if (!tween.IsActive || now < at) continue;
            // A child starts at its slot; the share of the step before its slot does not count.
            var step = Math.Min(dt, now - at);
            if (t >= 1f) step = float.MaxValue;
            tween.Advance(step);
        }
        for (var i = 0; i < _callbacks.Count; i++)
        {
            var (at, action, done) = _callbacks[i];
            if (done || now + 1e-6f < at) continue;
            _callbacks[i] = (at, action, true);
            action();
        }
    }
}
