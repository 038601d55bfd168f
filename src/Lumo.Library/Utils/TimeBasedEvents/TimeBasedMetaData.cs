namespace LUMO.Library.Utils.TimeBasedEvents;

/// <summary>A timed event: its id and its span in seconds, closed at both ends.</summary>
public sealed class TimeBasedMetaData
{
    public string id = "";
    public float startTime;
    public float endTime;

    public override string ToString() => $"{id} {startTime}–{endTime}";
}
