namespace LUMO.Library.Utils.TimeBasedEvents;

/// <summary>One report of a timed event beginning or ending; a new one is made for every report.</summary>
public sealed class TimeBasedEventInfo
{
    public TimeBasedMetaData metaData = null!;
    public TimeBasedEventType eventType;

    public static TimeBasedEventInfo CreateBeginInfo(TimeBasedMetaData metaData) =>
        new() { metaData = metaData, eventType = TimeBasedEventType.Begin };

    public static TimeBasedEventInfo CreateEndInfo(TimeBasedMetaData metaData) =>
        new() { metaData = metaData, eventType = TimeBasedEventType.End };
}
