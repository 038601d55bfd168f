using Platform.Core;
using Platform.Hosting;
using Platform.Timing;

namespace Platform.Animation;

/// <summary>
/// A small animation state machine: named number and switch parameters, states that play a clip
/// once when entered, and transitions taken when a switch has a given value. It steps once per
/// frame, in scaled time unless <see cref="UnscaledTime"/>. Main thread.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, bool> _bools = new();
    private AnimatorState? _current;
    private float _time;
    private bool _completed;

    public bool UnscaledTime { get; set; }
    public AnimatorState? CurrentState => _current;
    /// <summary>How far the current state's clip has played, 0 to 1.</summary>
    public float NormalizedTime => _time;
    /// <summary>Raised with a state's name when its clip has played to its end.</summary>
    public Event<string> StateCompleted { get; } = new();

    /// <summary>Starts in <paramref name="state"/>, its clip at its beginning.</summary>
    public void SetEntryState(AnimatorState state) => Enter(state);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    protected override void Update()
    {
        if (_current == null) return;
        // A clip in play moves on by itself; a finished one waits for a switch, which comes with input.
        if (!_completed) Engine.RequestFrame();
        foreach (var (parameter, value, target) in _current.Transitions)
        {
            if (GetBool(parameter) != value || target == _current) continue;
            Enter(target);
            break;
        }
        Advance(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private void Enter(AnimatorState state)
    {
        _current = state;
        _time = 0;
        _completed = false;
        state.Clip?.Sample(0f);
    }

    private void Advance(float dt)
    {
        var state = _current!;
        if (_completed) return;
        var speed = state.SpeedParameter is { } p ? GetFloat(p) : 1f;
        var clip = state.Clip;
        // A speed as large as a float can hold ends the clip in one step.
        var step = clip == null ? 1f : dt * speed / clip.Length;
        _time = float.IsFinite(step) ? Math.Min(1f, _time + Math.Max(0f, step)) : 1f;
        clip?.Sample(_time);
        if (_time < 1f) return;
        _completed = true;
        StateCompleted.Invoke(state.Name);
    }
}
