namespace LUMO.Library.Utils.TimeBasedEvents;

/// <summary>
/// Timed events that report when a time enters and leaves each event's span. Reports come in list
/// order, so an event that ends can be reported after another that begins in the same update.
/// </summary>
public sealed class TimeBasedEventCollection
{
    public readonly TimeBasedInfoEvent TimeBasedEventChanged = new();
    private List<TimeBasedMetaData>? _entries;
    private readonly List<TimeBasedMetaData> _activeTimeBasedEvents = new();

    /// <summary>The events; replacing them keeps the active set, so a dropped active event never ends.</summary>
    public List<TimeBasedMetaData>? Entries
    {
        get => _entries;
        set => SetTimeBasedEvents(value);
    }

    public void SetTimeBasedEvents(List<TimeBasedMetaData>? entries) => _entries = entries;

    public void SetTime(float time)
    {
        if (_entries != null)
            UpdateTimeBasedEventDataInfosAtTime(time);
    }

    public void AddTimeBasedEventDataChangedListener(Action<TimeBasedEventInfo> listener)
    {
        TimeBasedEventChanged.Listen(listener);
    }

    public void RemoveTimeBasedEventDataChangedListener(Action<TimeBasedEventInfo> listener) =>
        TimeBasedEventChanged.RemoveListener(listener);

    public void DiscardAllListeners() => TimeBasedEventChanged.RemoveAllListeners();

    private void UpdateTimeBasedEventDataInfosAtTime(float time)
    {
        foreach (var entry in _entries!.ToArray())
        {
            var inside = entry.startTime <= time && time <= entry.endTime;
            var active = _activeTimeBasedEvents.Contains(entry);
            if (inside && !active)
            {
                _activeTimeBasedEvents.Add(entry);
                TimeBasedEventChanged.Invoke(TimeBasedEventInfo.CreateBeginInfo(entry));
            }
            else if (!inside && active)
            {
                _activeTimeBasedEvents.Remove(entry);
                TimeBasedEventChanged.Invoke(TimeBasedEventInfo.CreateEndInfo(entry));
            }
        }
    }
}
