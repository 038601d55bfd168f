using Platform.Core;


namespace LUMO.Library.Utils.TimeBasedEvents;

/// <summary>An event whose listeners take one <see cref="TimeBasedEventInfo"/>.</summary>
public sealed class TimeBasedInfoEvent : Event<TimeBasedEventInfo>
{
}
