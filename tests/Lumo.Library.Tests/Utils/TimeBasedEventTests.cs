/*
 * Checks when time-based events begin and end as the time given to their collection moves. Most
 * tests call SetTime directly and compare the reports gathered by a listener, which the Collection
 * helper attaches before any time is set. The last one lets a controller drive the collection from
 * the frame clock and listens on the controller instead.
 */
using LUMO.Library.Utils.TimeBasedEvents;
using Platform.Core;
using Platform.Hosting;
using Platform.Timing;

namespace Lumo.Library.Tests.Utils;

public sealed class TimeBasedEventTests
{
    private static TimeBasedMetaData Event(string id, float start, float end) => new() { id = id, startTime = start, endTime = end };

    private static (TimeBasedEventCollection, List<string>) Collection(params TimeBasedMetaData[] events)
    {
        var collection = new TimeBasedEventCollection { Entries = [.. events] };
        var reports = new List<string>();
        collection.AddTimeBasedEventDataChangedListener(i => reports.Add($"{i.metaData.id} {i.eventType}"));
        return (collection, reports);
    }

    [Fact]
    public void An_event_spans_its_start_and_end_inclusively()
    {
        var (collection, reports) = Collection(Event("E", 2f, 5f));

        // The markers written before each SetTime tie a report to the time that caused it. At 5
        // the event is still active and ends only at 5.01; going back to 3 begins it again.
        foreach (var t in new[] { 1.9f, 2f, 5f, 5.01f, 3f })
        {
            reports.Add($"@{t}");
            collection.SetTime(t);
        }

        Assert.Equal(["@1.9", "@2", "E Begin", "@5", "@5.01", "E End", "@3", "E Begin"], reports);
    }

    /// <summary>
    /// Time 1 belongs to both events, so B begins while A is still active, and A ends at the next
    /// update.
    /// </summary>
    [Fact]
    public void Reports_of_one_update_come_in_list_order_and_touching_events_overlap_at_the_seam()
    {
        var (collection, reports) = Collection(Event("A", 0f, 1f), Event("B", 1f, 2f));

        collection.SetTime(0.5f);
        collection.SetTime(1f);
        collection.SetTime(1.5f);

        Assert.Equal(["A Begin", "B Begin", "A End"], reports);
    }

    /// <summary>
    /// An end is reported only for events in the current list. A is past its end at 5.5 but no
    /// longer listed, so nothing is reported for it.
    /// </summary>
    [Fact]
    public void Replacing_the_list_keeps_the_active_set_so_a_dropped_event_never_ends()
    {
        var (collection, reports) = Collection(Event("A", 0f, 1f));
        collection.SetTime(0.5f);

        collection.SetTimeBasedEvents([Event("C", 5f, 6f)]);
        collection.SetTime(5.5f);

        Assert.Equal(["A Begin", "C Begin"], reports);
    }

    [Fact]
    public void The_controller_runs_its_time_by_the_frame_clock_and_passes_the_reports_on()
    {
        using var host = new HeadlessHost(frameDuration: 0.25f);
        var controller = new SceneObject("Timer").AddComponent<SimpleTimeBasedEventController>();
        controller.timeBasedEvents = new TimeBasedEventCollection { Entries = [Event("Intro", 0.5f, 1f)] };
        controller.TimeIsRunning = true;
        var reports = new List<(string, TimeBasedEventType, int)>();
        controller.TimeBasedEventChanged.AddListener(i => reports.Add((i.metaData.id, i.eventType, Time.FrameCount)));
        host.Add(controller.Owner);

        host.Step(6);

        // With 0.25 seconds a frame, time reaches 0.5 in frame 2. Frame 4 reaches 1, which still
        // counts as inside, so the end comes in frame 5.
        Assert.Equal([("Intro", TimeBasedEventType.Begin, 2), ("Intro", TimeBasedEventType.End, 5)], reports);
    }
}
