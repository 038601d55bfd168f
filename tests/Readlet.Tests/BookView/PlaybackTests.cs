/*
 * Plays the entries of book 1003 through the list and checks the sound, the seek bar, the layout
 * and the screen's sleep setting together. InitializeAsync opens the book before each test. The
 * tests tap an entry, wait until its file has loaded and the state is Playing, and only then step
 * time, since loading runs on another thread and takes an unknown number of frames. After that,
 * stepped seconds and the sound's position advance together, which makes the narrow time ranges
 * possible.
 */
using System.Numerics;
using LUMO.Readlet;
using Platform.App;
using Platform.Hosting;
using Platform.InputSystem;
using State = LUMO.Readlet.ButtonContentMedia.State;

namespace Readlet.Tests.BookView;

/// <summary>
/// Playing a sample book's entries through its list, the book fetched from the real content
/// server by the real update engine; its MP3 files decode on the clock-driven sink.
/// </summary>
public sealed class PlaybackTests : IAsyncLifetime
{
    private BookViewHarness _book = null!;

    public async Task InitializeAsync() => _book = await BookViewHarness.OpenAsync(1003);

    public async Task DisposeAsync() => await _book.DisposeAsync();

    private float TimeOf(ButtonContentAudio entry) => entry.soundObject!.audioSource!.time;

    [Fact]
    public void Taps_play_pause_and_resume_an_entry_where_it_stood()
    {
        var entry = _book.Entry(1);
        var block = entry.GetChapterBlock()!;
        // Taken before the tap, because the seek bar makes the entry taller and the chapter's
        // block has to grow by exactly the same amount.
        var blockBefore = block.Transform.rect.height;
        _book.Tap(entry);
        // The file streams in on its own thread: the entry is loading or already playing.
        Assert.Contains(entry.GetState(), new[] { State.Loading, State.Playing });
        _book.WaitForPlaying(entry);
        Assert.True(entry.mediaPlayerProgressBar!.Owner.ActiveSelf, "the seek bar is shown");
        Assert.True(entry.Transform.rect.height > entry.standardHeight, "the entry grew");
        Assert.Equal(blockBefore + entry.Transform.rect.height - entry.standardHeight, block.Transform.rect.height);
        var window = _book.View.scrollRect!.ViewRect.WorldRect;
        _book.Host.StepSeconds(0.5f);
        Assert.True(entry.Transform.WorldRect.yMin >= window.yMin - 0.5f && entry.Transform.WorldRect.yMax <= window.yMax + 0.5f,
            "the list scrolled so that the whole entry is visible");
        Assert.Equal(ScreenService.NeverSleep, Screen.SleepTimeout);

        _book.Host.StepSeconds(1f);
        _book.Host.Tap(entry.labelTextField!.Owner); // on its name: the lines under a playing entry are taps of their own
        Assert.Equal(State.Pause, entry.GetState());
        var held = TimeOf(entry);
        Assert.InRange(held, 1.4f, 1.7f); // half a second waiting for the scroll, one second after it
        _book.Host.StepSeconds(1f);
        Assert.Equal(held, TimeOf(entry));
        Assert.Equal(ScreenService.SystemSetting, Screen.SleepTimeout);

        _book.Host.Tap(entry.labelTextField!.Owner);
        // Playing at once, with no Loading state allowed: a paused entry keeps its sound object,
        // so its file need not be streamed in again.
        Assert.Equal(State.Playing, entry.GetState());
        _book.Host.StepSeconds(0.5f);
        Assert.InRange(TimeOf(entry), held + 0.4f, held + 0.6f);
    }

    [Fact]
    public void Taking_a_second_entry_stops_the_first_hides_its_bar_and_shrinks_its_block()
    {
        var first = _book.Entry(0);
        var second = _book.Entry(1);
        _book.Tap(first);
        _book.WaitForPlaying(first);
        var block = first.GetChapterBlock()!;
        // Height of the block with the first entry's bar open. The same value is expected again
        // once the second entry plays, which also shows that no extra space was left behind.
        var grown = block.Transform.rect.height;

        _book.Tap(second);

        Assert.Equal(State.Stop, first.GetState());
        Assert.False(first.mediaPlayerProgressBar!.Owner.ActiveSelf);
        Assert.Null(first.soundObject);
        Assert.Equal(first.standardHeight, first.Transform.rect.height);
        Assert.Contains(second.GetState(), new[] { State.Loading, State.Playing });
        _book.WaitForPlaying(second);
        // Both entries are in the same chapter: the block lost the first bar and gained the second.
        Assert.Equal(grown, block.Transform.rect.height);
        // One sound object in the whole controller: the first entry's was removed, not just
        // silenced.
        Assert.Single(SoundManager.soundController!.soundObjectsList);
        Assert.Same(second, _book.View.currentButtonContent);
    }

    [Fact]
    public void An_entry_played_to_its_end_keeps_its_bar_and_plays_again_from_the_start()
    {
        var entry = _book.Entry(0);
        _book.Tap(entry);
        _book.WaitForPlaying(entry);
        var length = entry.soundObject!.audioSource!.clip!.length;
        // Steps 0.2 seconds past the clip's length so that the end is surely reached. The entry
        // stays the current one, and the next tap starts it from 0: after 0.3 seconds the position
        // must lie between 0.2 and 0.45.
        _book.Host.StepSeconds(length + 0.2f);

        Assert.Equal(State.Stop, entry.GetState());
        Assert.True(entry.mediaPlayerProgressBar!.Owner.ActiveSelf, "the bar stays after the end");
        Assert.Equal(entry.mediaPlayerProgressBar.textFieldClipLength!.Text, entry.mediaPlayerProgressBar.textFieldCurrentTime!.Text);
        Assert.Equal(1f, entry.mediaPlayerProgressBar.slider!.Value);
        Assert.Same(entry, _book.View.currentButtonContent);
        Assert.Equal(ScreenService.SystemSetting, Screen.SleepTimeout);

        _book.Host.Tap(entry.labelTextField!.Owner);
        Assert.Equal(State.Playing, entry.GetState());
        _book.Host.StepSeconds(0.3f);
        Assert.InRange(TimeOf(entry), 0.2f, 0.45f);
    }

    [Fact]
    public void The_seek_bar_moves_the_sound_to_the_pressed_place_and_a_paused_entry_stays_paused()
    {
        var entry = _book.Entry(0);
        _book.Tap(entry);
        _book.WaitForPlaying(entry);
        _book.Host.Step(2);
        var slider = entry.mediaPlayerProgressBar!.slider!;
        // Read once and used for the pointer positions below, so the bar has to stay where it is
        // for the rest of the test. A press at a fraction of its width should give the same
        // fraction of the clip, within 0.1 seconds.
        var track = slider.Transform.WorldRect;
        var length = entry.soundObject!.audioSource!.clip!.length;

        _book.Host.Tap(new Vector2(track.xMin + track.width * 0.75f, track.center.Y));
        Assert.Equal(State.Playing, entry.GetState());
        Assert.InRange(TimeOf(entry), length * 0.75f - 0.1f, length * 0.75f + 0.1f);

        _book.Host.Tap(entry.labelTextField!.Owner);
        Assert.Equal(State.Pause, entry.GetState());
        // Seeking while paused moves the position to a quarter of the clip but must not start the
        // sound. Half a second is stepped so that an unwanted start would show in the position.
        _book.Host.Tap(new Vector2(track.xMin + track.width * 0.25f, track.center.Y));
        _book.Host.StepSeconds(0.5f);
        Assert.Equal(State.Pause, entry.GetState());
        Assert.InRange(TimeOf(entry), length * 0.25f - 0.1f, length * 0.25f + 0.1f);
        Assert.False(entry.soundObject.audioSource.isPlaying);

        // Dragged to the right end, the sound sits just before the end of the clip.
        _book.Host.Drag(new Vector2(track.center.X, track.center.Y), new Vector2(track.xMax + 40, track.center.Y));
        Assert.Equal(length - 0.01f, TimeOf(entry), 3);
    }

    [Fact]
    public void Dragging_the_list_pauses_the_playing_entry()
    {
        var entry = _book.Entry(0);
        _book.Tap(entry);
        _book.WaitForPlaying(entry);
        var viewport = _book.View.scrollRect!.Owner;
        // A drag of 120 from the middle of the window, long enough to count as scrolling and not
        // as a tap on the entry below it.
        _book.Host.Drag(HeadlessHost.CenterOf(viewport), HeadlessHost.CenterOf(viewport) + new Vector2(0, 120));
        Assert.Equal(State.Pause, entry.GetState());
        Assert.False(entry.soundObject!.audioSource!.isPlaying);
    }

    [Fact]
    public void Closing_the_view_stops_every_sound_and_lets_the_screen_sleep()
    {
        var entry = _book.Entry(2);
        _book.Tap(entry);
        _book.WaitForPlaying(entry);
        _book.Host.PressKey(Key.Escape);
        // The checks wait for the fade to pass. By then the view has let go of its button list, so
        // entries must not be looked up through it any more.
        _book.Shelf.Main.StepPastFade();

        Assert.False(_book.View.IsOpen);
        Assert.Empty(SoundManager.soundController!.soundObjectsList);
        Assert.False(_book.Host.Engine.Audio.IsPlaying);
        Assert.Equal(ScreenService.SystemSetting, Screen.SleepTimeout);
        Assert.Null(_book.View.currentContentButtonsList);
        Assert.True(_book.Shelf.Main.Find("Shelf").ActiveSelf, "the shelf is back");
    }
}
