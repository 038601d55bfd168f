/*
 * Tells a listener which edge of its span an event crossed; Unknown is the default of an unset
 * field.
 */
namespace LUMO.Library.Utils.TimeBasedEvents;

public enum TimeBasedEventType
{
    Unknown = 0,
    Begin = 1,
    End = 2,
}
