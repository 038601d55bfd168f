using LUMO.Readlet;
using Platform;
using State = LUMO.Readlet.ButtonContentMedia.State;

namespace Readlet.Tests.BookView;

/// <summary>Playing a sample book's entries through the list, with real MP3 files decoded on the clock-driven sink.</summary>
public sealed class PlaybackTests : IAsyncLifetime
{
    private BookViewHarness _book = null!;

    public async Task InitializeAsync() => _book = await BookViewHarness.OpenAsync(1003);

    public async Task DisposeAsync() => await _book.DisposeAsync();

    [Fact]
    public async Task Taps_play_pause_and_resume_an_entry_where_it_stood()
    {
        var entry = _book.Entry(1);
        _book.Tap(entry);
        Assert.Equal(State.Loading, entry.GetState());
        await _book.WaitForPlayingAsync(entry);
        Assert.True(entry.mediaPlayerProgressBar!.Owner.ActiveSelf, "the seek bar is shown");
        Assert.True(entry.Transform.rect.height > entry.standardHeight, "the entry grew");
        Assert.Equal(ScreenService.NeverSleep, Screen.SleepTimeout);

        _book.Host.StepSeconds(1f);
        _book.Host.Tap(entry.Owner);
        Assert.Equal(State.Pause, entry.GetState());
        var held = entry.soundObject!.audioSource!.time;
        Assert.InRange(held, 0.9f, 1.2f);
        _book.Host.StepSeconds(1f);
        Assert.Equal(held, entry.soundObject.audioSource.time);
        Assert.Equal(ScreenService.SystemSetting, Screen.SleepTimeout);

        _book.Host.Tap(entry.Owner);
        Assert.Equal(State.Playing, entry.GetState());
        _book.Host.StepSeconds(0.5f);
        Assert.InRange(entry.soundObject.audioSource.time, held + 0.4f, held + 0.6f);
    }
}
