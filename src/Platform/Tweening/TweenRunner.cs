using Platform.Logging;
using Platform.Timing;

namespace Platform.Tweening;

/// <summary>Advances the running tweens once per frame in the scheduled-work step.</summary>
public sealed class TweenRunner
{
    private readonly Clock _clock;
    private readonly List<Tween> _running = new();

    internal TweenRunner(Clock clock) => _clock = clock;

    public int Count => _running.Count(t => t.IsActive && t.Parent == null);

    internal bool HasRunning => _running.Count > 0;

    public T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = _clock.FrameCount;
        _running.Add(tween);
        return tween;
    }

    /// <summary>Stops every tween on <paramref name="target"/>, optionally completing them.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in _running.ToArray())
            if (t.IsActive && t.Parent == null && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public void KillAll(bool complete)
    {
        foreach (var t in _running.ToArray()) t.Kill(complete);
        _running.Clear();
    }

    internal void Tick()
    {
        if (_running.Count == 0) return;
        var count = _running.Count;
        // A tween adopted by a sequence stays listed until the walk is over (the sequence drives it
        // from then on), so a callback that adopts running tweens never shifts the ones still to come.
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t.IsActive || t.Parent != null || t.CreatedFrame == _clock.FrameCount) continue;
            try { t.Advance(t.RealTime ? _clock.UnscaledDeltaTime : _clock.DeltaTime); }
            catch (Exception e)
            {
                // A failing setter or callback would fail again every frame: the tween stops here.
                Log.Error($"Tween on {t.Target} failed: {e}");
                t.Kill();
            }
        }
        _running.RemoveAll(t => !t.IsActive || t.Parent != null);
    }
}
