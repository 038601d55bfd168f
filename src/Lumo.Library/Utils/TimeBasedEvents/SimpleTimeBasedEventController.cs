using Platform.Core;
using Platform.Scenes;
using Platform.Timing;


namespace LUMO.Library.Utils.TimeBasedEvents;

/// <summary>Advances a time by the frame time while running and re-raises its collection's reports.</summary>
public sealed class SimpleTimeBasedEventController : Component
{
    private readonly TimeBasedInfoEvent _timeBasedEventChanged = new();
    public TimeBasedEventCollection? timeBasedEvents;
    private float _currentTime;
    private bool _timeIsRunning;

    public TimeBasedInfoEvent TimeBasedEventChanged => _timeBasedEventChanged;

    /// <summary>Scene set-up: the time to start from, in seconds.</summary>
    public float CurrentTime { get => _currentTime; set => _currentTime = value; }

    /// <summary>Scene set-up: whether the time runs.</summary>
    public bool TimeIsRunning { get => _timeIsRunning; set => _timeIsRunning = value; }

    protected override void Start() => timeBasedEvents?.AddTimeBasedEventDataChangedListener(Forward);

    protected override void Update()
    {
        if (!_timeIsRunning)
            return;
        _currentTime += Time.DeltaTime;
        if (timeBasedEvents?.Entries != null)
            timeBasedEvents.SetTime(_currentTime);
    }

    protected override void OnDestroy() => timeBasedEvents?.RemoveTimeBasedEventDataChangedListener(Forward);

    private void Forward(TimeBasedEventInfo info) => _timeBasedEventChanged.Invoke(info);
}
