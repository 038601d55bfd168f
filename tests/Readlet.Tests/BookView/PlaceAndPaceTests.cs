/*
 * Plays entries of the local bird book and checks what is remembered or timed around them: the
 * place, the speed and the sleep timer. The entries are 0 on V01, 1 and 2 on V02, 3 on V03, and 4
 * and 5 on V04. Each test has a book and a log sink of its own, opens the book itself, and waits
 * for an entry to play before it steps time, so the seconds stepped match the seconds heard.
 * Results are read from the controls, the stored ReadingPlace and the German log lines, whose
 * exact wording the tests rely on.
 */
using LUMO.Readlet;
using Platform.InputSystem;
using Platform.Logging;
using Platform.Storage;

namespace Readlet.Tests.BookView;

/// <summary>The reader's place kept across closing the book, the speed, the sleep timer and Space on the page shown.</summary>
public sealed class PlaceAndPaceTests : IDisposable
{
    private readonly LocalBook _book = new(LocalBook.Birds());
    private readonly MemoryLogSink _log = new();

    public PlaceAndPaceTests()
    {
        // The support lines are Info lines, whatever level the build settings chose.
        Log.MinimumLevel = LogLevel.Info;
        Log.AddSink(_log);
    }

    /// <summary>
    /// Log is shared by the whole process, so the sink has to be taken out again or it would go on
    /// collecting lines from later tests. It goes before the book, which keeps lines written while
    /// the scene closes out of it.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_log);
        _book.Dispose();
    }

    private ContentViewController View => _book.View;

    private static EntryPlaceControls Controls(ButtonContentAudio entry) => entry.GetComponent<EntryPlaceControls>()!;

    /// <summary>
    /// Position in the file in seconds. It needs an entry whose sound object exists, that is, one
    /// that has started and was not given up for another.
    /// </summary>
    private float TimeOf(ButtonContentAudio entry) => entry.soundObject!.audioSource!.time;

    [Fact]
    public void A_paused_entry_is_offered_again_on_opening_with_its_page_and_Space_goes_on_from_there()
    {
        _book.Open();
        _book.Tap(_book.Entry(1));
        _book.WaitForPlaying(_book.Entry(1));
        // The 2.2 seconds show as 0:02 in the log and on the label, while the sound later goes on
        // near 2.2, as the range from 2.1 to 2.5 checks.
        _book.Host.StepSeconds(2.2f);
        _book.Host.Tap(_book.Entry(1).Owner);
        Assert.True(_log.Entries.Any(e => e.Message == "4711: Pause vogel_kohlmeise.mp3 bei 0:02"), string.Join("\n", _log.Entries.Select(e => e.Message)));
        _book.Close();

        _book.Open();

        var entry = _book.Entry(1);
        Assert.Same(entry, View.currentButtonContent);
        Assert.Same(entry, View.ResumeEntry);
        Assert.True(Controls(entry).ResumeOffered);
        Assert.Equal("Weiterhören bei 0:02", Controls(entry).resumeLabel!.Text);
        Assert.Equal("V02", _book.Preview.currentSetID);
        Assert.Contains(_log.Entries, e => e.Message == "4711: weiter bei vogel_kohlmeise.mp3 0:02");
        // The marked entry stands taller, with room for the offer, and the list lays out around it.
        Assert.True(UiRects.Height(entry.Transform) > BookViewBuilder.EntryHeight);

        _book.Host.PressKey(Key.Space);
        _book.WaitForPlaying(entry);
        Assert.InRange(TimeOf(entry), 2.1f, 2.5f);
        Assert.False(Controls(entry).ResumeOffered);
        Assert.Contains(_log.Entries, e => e.Message == "4711: spielt vogel_kohlmeise.mp3 ab 0:02, Tempo 1×");
    }

    [Fact]
    public void An_entry_that_has_ended_starts_over_with_one_start_line()
    {
        _book.Open();
        var entry = _book.Entry(1);
        _book.Tap(entry);
        _book.WaitForPlaying(entry);
        // Stepped by frames to the file's natural end, with 3000 frames as the limit, so the test
        // fails and does not hang if the entry never stops.
        Assert.True(_book.Host.StepUntil(() => entry.GetState() == ButtonContentMedia.State.Stop, maxFrames: 3000));
        // Drops the first start's line, so the list below holds only what the second start wrote.
        // Its 0:00 shows that the end reached before is not taken as a place to resume from.
        _log.Clear();

        _book.Tap(entry);
        _book.WaitForPlaying(entry);
        _book.Host.StepSeconds(0.2f);

        var starts = _log.Entries.Where(e => e.Message.StartsWith("4711: spielt ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(["4711: spielt vogel_kohlmeise.mp3 ab 0:00, Tempo 1×"], starts);
    }

    /// <summary>
    /// The offer makes entry 2 taller, so its height must fall back to exactly EntryHeight once
    /// entry 0 is taken. The stored place then names entry 0's file, which means the new start has
    /// replaced the old place.
    /// </summary>
    [Fact]
    public void Taking_another_entry_withdraws_the_offer_and_that_entry_starts_at_its_beginning()
    {
        _book.Open();
        _book.Tap(_book.Entry(2));
        _book.WaitForPlaying(_book.Entry(2));
        _book.Host.StepSeconds(3f);
        _book.Close();
        _book.Open();
        Assert.True(Controls(_book.Entry(2)).ResumeOffered);

        _book.Tap(_book.Entry(0));
        _book.WaitForPlaying(_book.Entry(0));

        Assert.False(Controls(_book.Entry(2)).ResumeOffered);
        Assert.Equal(BookViewBuilder.EntryHeight, UiRects.Height(_book.Entry(2).Transform));
        Assert.InRange(TimeOf(_book.Entry(0)), 0f, 0.3f);
        Assert.Equal("vogel_amsel.mp3", ReadingPlace.Load(LocalBook.Id)!.File);
    }

    [Fact]
    public void The_place_is_kept_every_few_seconds_while_an_entry_plays()
    {
        _book.Open();
        _book.Tap(_book.Entry(3));
        _book.WaitForPlaying(_book.Entry(3));
        _book.Host.StepSeconds(ContentViewController.PlaceKeepInterval + 1f);

        var place = ReadingPlace.Load(LocalBook.Id)!;
        Assert.Equal("vogel_buchfink.mp3", place.File);
        Assert.Equal("V03", place.Page);
        // The entry plays one second longer than the interval and is neither paused nor closed, so
        // the place can only come from the periodic keeping. The lower bound rules out a place
        // stored just at the start.
        Assert.InRange(place.Seconds, ContentViewController.PlaceKeepInterval - 0.5f, ContentViewController.PlaceKeepInterval + 1.1f);
    }

    [Fact]
    public void Space_after_leafing_plays_the_first_entry_of_the_page_shown()
    {
        _book.Open();
        _book.Tap(_book.Entry(0));
        _book.WaitForPlaying(_book.Entry(0));

        // Two steps lead from V01 to V03. Its first entry has index 3, because V01 holds one entry
        // and V02 two. Leafing away also stops entry 0, so Space starts the page shown and does
        // not resume what played before.
        _book.Host.PressKey(Key.Right);
        _book.Host.PressKey(Key.Right);
        Assert.Equal("V03", _book.Preview.currentSetID);
        _book.Host.PressKey(Key.Space);

        Assert.Same(_book.Entry(3), View.currentButtonContent);
        _book.WaitForPlaying(_book.Entry(3));
        Assert.Equal("V03", _book.Preview.currentSetID);
        Assert.Equal(ButtonContentMedia.State.Stop, _book.Entry(0).GetState());

        // On the page of the playing entry, Space pauses it as before.
        _book.Host.PressKey(Key.Space);
        Assert.Equal(ButtonContentMedia.State.Pause, _book.Entry(3).GetState());
    }

    [Fact]
    public void The_speed_steps_with_the_keys_is_kept_and_the_position_stays_the_files_time()
    {
        _book.Open();
        _book.Tap(_book.Entry(0));
        _book.WaitForPlaying(_book.Entry(0));
        var bar = Controls(_book.Entry(0));

        // The presses are expected to end at the fastest speed, 2, from where one step down gives
        // 1.5. That value must also be in the preferences at once, and on the label after a frame,
        // with a decimal comma.
        foreach (var _ in Enumerable.Range(0, 6)) _book.Host.PressKey(Key.RightBracket);
        Assert.Equal(2f, PlaybackSpeed.Current);
        _book.Host.PressKey(Key.LeftBracket);
        Assert.Equal(1.5f, PlaybackSpeed.Current);
        Assert.Equal(1.5f, Prefs.GetFloat(PlaybackSpeed.PrefsKey));
        _book.Host.Step();
        Assert.Equal("1,5×", bar.speedLabel!.Text);

        var before = TimeOf(_book.Entry(0));
        _book.Host.StepSeconds(2f);
        // Two seconds at speed 1.5 move the position by 3 seconds of the file, here with a
        // tolerance of 0.1.
        Assert.InRange(TimeOf(_book.Entry(0)) - before, 2.9f, 3.1f);

        // A tap on the bar's control goes one step on; from the fastest it starts again at the slowest.
        _book.Host.Tap(bar.speedButton!.Owner);
        Assert.Equal(2f, PlaybackSpeed.Current);
        _book.Host.Tap(bar.speedButton!.Owner);
        Assert.Equal(0.75f, PlaybackSpeed.Current);
        Assert.Equal(0.75f, _book.Entry(0).soundObject!.audioSource!.speed);
    }

    [Fact]
    public void The_sleep_timer_fades_the_sound_out_over_its_last_seconds_then_pauses_and_lasts_across_book_changes()
    {
        var timer = View.sleepTimer!;
        _book.Open();
        _book.Tap(_book.Entry(0));
        _book.WaitForPlaying(_book.Entry(0));
        var bar = Controls(_book.Entry(0));
        _book.Host.Tap(bar.timerButton!.Owner);
        _book.Host.Tap(bar.timerButton!.Owner);
        Assert.Equal(SleepTimer.Mode.Minutes, timer.mode);
        Assert.Equal(5, timer.minutes);
        _book.Host.Step();
        Assert.True(timer.headerLabel!.Owner.ActiveInHierarchy);
        Assert.Equal("Schlaf 5:00", timer.headerLabel.Text);
        Assert.Equal("5 Min.", bar.timerLabel!.Text);

        // Closing and opening a book leaves the timer running, and it counts on while the shelf shows.
        _book.Close();
        _book.Host.StepSeconds(2f);
        // Less than the full 300 seconds, because the closing fade and the two seconds on the
        // shelf both count.
        Assert.InRange(timer.remaining, 290f, 299f);
        Assert.True(timer.headerLabel.Owner.ActiveInHierarchy);
        _book.Open();
        Assert.True(timer.IsRunning);
        _book.Tap(_book.Entry(1));
        _book.WaitForPlaying(_book.Entry(1));
        var output = _book.Entry(1).soundObject!.audioSource!;

        // Set by hand so that the test need not step through five minutes. After 2 seconds about 6
        // are left and the volume is still full; after 3.5 more about 2.5 are left and it is near
        // half; the last 3 go past zero.
        timer.remaining = 8f;
        _book.Host.StepSeconds(2f);
        Assert.Equal(1f, output.volume);
        _book.Host.StepSeconds(3.5f);
        Assert.InRange(output.volume, 0.4f, 0.6f);
        _book.Host.StepSeconds(3f);

        Assert.False(timer.IsRunning);
        Assert.Equal(ButtonContentMedia.State.Pause, _book.Entry(1).GetState());
        // The volume is back at full once the timer has paused the entry, so a later resume is not
        // silent.
        Assert.Equal(1f, output.volume);
        Assert.False(timer.headerLabel.Owner.ActiveSelf);
        Assert.Equal("vogel_kohlmeise.mp3", ReadingPlace.Load(LocalBook.Id)!.File);
    }

    [Fact]
    public void After_this_entry_the_timer_fades_the_entrys_end_and_is_done_when_it_ends()
    {
        var timer = View.sleepTimer!;
        _book.Open();
        _book.Tap(_book.Entry(0));
        _book.WaitForPlaying(_book.Entry(0));
        timer.Set(SleepTimer.Mode.AfterEntry);
        var output = _book.Entry(0).soundObject!.audioSource!;
        // Jumps to 6 seconds before the end. After 3.5 seconds 2.5 are left, which gives about
        // half the volume, and 3 more pass the end. The entry then stands at Stop and not at
        // Pause, because it ended by itself.
        output.time = output.clip!.length - 6f;
        _book.Host.StepSeconds(3.5f);
        Assert.InRange(output.volume, 0.4f, 0.6f);
        Assert.Equal("Schlaf nach diesem Eintrag", timer.headerLabel!.Text);

        _book.Host.StepSeconds(3f);
        Assert.False(timer.IsRunning);
        Assert.Equal(ButtonContentMedia.State.Stop, _book.Entry(0).GetState());
    }
}
