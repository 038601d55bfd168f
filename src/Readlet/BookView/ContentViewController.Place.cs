using Platform.Hosting;
using Platform.InputSystem;
using Platform.Logging;
using Platform.Timing;

namespace LUMO.Readlet;

// The reader's place and pace: where a book was left is kept (page, entry, position) whenever
// the sound pauses or stops, the book closes, the app ends, and every few seconds while it
// plays; opening the book again shows that page with that entry marked and offers to go on.
// The speed keys live here too, and the support lines of each start and pause.
public partial class ContentViewController
{
    /// <summary>Seconds between two keepings of the place while an entry plays.</summary>
    public const float PlaceKeepInterval = 5f;

    public SleepTimer? sleepTimer;

    private float _sinceKept;
    private ButtonContentAudio? _resumeEntry;
    private float _resumeSeconds;
    private ButtonContentAudio? _startAtEntry;
    private float _startAt;
    private bool _keepOnQuit;

    /// <summary>The entry that offers to go on where the reader left the book, if any.</summary>
    public ButtonContentAudio? ResumeEntry => _resumeEntry;

    protected override void OnDestroy()
    {
        if (_keepOnQuit && Engine.Current is { } engine) engine.App.Quitting.RemoveListener(KeepPlace);
    }

    /// <summary>Keeps the place when the app ends, whichever way (signal, window close, quit).</summary>
    private void ListenForQuit()
    {
        if (_keepOnQuit || Engine.Current is not { } engine) return;
        engine.App.Quitting.Listen(KeepPlace);
        _keepOnQuit = true;
    }

    /// <summary>Every frame: keeps the place of a playing entry every <see cref="PlaceKeepInterval"/> seconds.</summary>
    private void UpdatePlace()
    {
        if (currentButtonContent is not ButtonContentAudio { soundObject.isPlaying: true }) { _sinceKept = 0; return; }
        _sinceKept += Time.UnscaledDeltaTime;
        if (_sinceKept < PlaceKeepInterval) return;
        _sinceKept = 0;
        KeepPlace();
    }

    /// <summary>Writes where the reader is in the open book: the page shown, the current entry and its position.</summary>
    public void KeepPlace()
    {
        if (currentIssueId.Length == 0 || currentContentButtonsList == null) return;
        var page = panelBookViewController?.currentSetID ?? "";
        if (currentButtonContent is not ButtonContentAudio audio || SoundPathOf(audio) is not { } path)
        {
            ReadingPlace.Save(currentIssueId, new ReadingPlace(page, "", 0, ""));
            return;
        }
        float seconds;
        if (audio == _resumeEntry) seconds = _resumeSeconds;
        else if (audio.soundObject?.audioSource is { clip: { } clip } output)
            // An entry heard to its end starts again from its beginning.
            seconds = output.time >= clip.length - 0.05f || audio.GetState() == ButtonContentMedia.State.Stop ? 0 : output.time;
        else seconds = 0;
        ReadingPlace.Save(currentIssueId, new ReadingPlace(page, audio.GetResourceFile(), seconds, ReadingPlace.StampOf(path)));
    }

    /// <summary>Before another book is shown: the offer of the last one is taken back from its entry.</summary>
    private void LeavePlace() => WithdrawResumeOffer();

    /// <summary>The current entry stops (another page chosen, the book closing): its place is kept first.</summary>
    private void OnPlaceStop()
    {
        KeepPlace();
        WithdrawResumeOffer();
    }

    /// <summary>After the list is built: shows the kept page and marks the kept entry with the offer to go on.</summary>
    private void RestorePlace()
    {
        ListenForQuit();
        _resumeEntry = null;
        _startAtEntry = null;
        _sinceKept = 0;
        if (currentContentButtonsList == null || ReadingPlace.Load(currentIssueId) is not { } place) return;
        if (place.File.Length > 0)
        {
            var entry = FindEntry(place.File, place.Page);
            if (entry == null || ReadingPlace.StampOf(SoundPathOf(entry)) != place.Stamp)
            {
                // The book's update replaced the entry's file (or dropped it): that place is gone.
                Log.Info($"{currentIssueId}: Stelle vergessen, {place.File} ist neu");
                ReadingPlace.Forget(currentIssueId);
                return;
            }
            _resumeEntry = entry;
            _resumeSeconds = place.Seconds;
            currentButtonContent = entry;
            entry.SetState(ButtonContentMedia.State.Pause);
            if (entry.GetComponent<EntryPlaceControls>() is { } controls)
            {
                controls.OfferResume(place.Seconds);
                controls.resumeClicked.Listen(OnResumeClicked);
                entry.SetSize(BookViewBuilder.ResumeOfferTop + BookViewBuilder.ResumeOfferHeight + 12);
                OnChapterBlockContentLayoutChanged(entry.GetChapterBlock(), updateScrollViewContentLayout: true);
            }
            Log.Info($"{currentIssueId}: weiter bei {place.File} {MediaPlayerProgressBar.TimeFormatFromSecondsToMinutesWithSeconds(place.Seconds)}");
        }
        if (place.Page.Length > 0) panelBookViewController?.ShowContentDataSet(place.Page, animated: false);
    }

    /// <summary>At the panel's open start, once the list shows its top: the kept entry is scrolled into the window.</summary>
    private void ShowPlaceOnOpen()
    {
        var page = panelBookViewController?.currentSetID;
        var target = _resumeEntry != null && (page == null || _resumeEntry.GetDataSetId() == page)
            ? _resumeEntry
            : page != null ? GetButtonContentByDataSetId(page) : null;
        // The list already shows its top and with it its first entry: scrolling to that entry would
        // only slide the list past its top padding, and past its end once the drawer opens and the
        // window outgrows the list.
        if (target == null || contentRT == null || currentContentButtonsList is not [var first, ..]) return;
        if (TopOf(target) > TopOf(first)) ScrollToButtonContent(target, true);
    }

    private ButtonContentAudio? FindEntry(string file, string page)
    {
        ButtonContentAudio? first = null;
        foreach (var b in currentContentButtonsList ?? [])
        {
            if (b is not ButtonContentAudio audio || audio.GetResourceFile() != file) continue;
            if (audio.GetDataSetId() == page) return audio;
            first ??= audio;
        }
        return first;
    }

    private void OnResumeClicked()
    {
        if (_resumeEntry != null) OnContentButtonClicked(_resumeEntry);
    }

    /// <summary>
    /// Before a tap is handled: a tap on the marked entry goes on from the kept position, a tap on
    /// another entry takes the offer back. Either way the tap then runs as usual.
    /// </summary>
    private void BeforeTapForPlace(ButtonContent tapped)
    {
        if (_resumeEntry is not { } entry) return;
        WithdrawResumeOffer();
        if (tapped != entry) return;
        _startAtEntry = entry;
        _startAt = _resumeSeconds;
        // Not yet sounding: the tap starts it as a new entry, and its start jumps to the kept place.
        currentButtonContent = null;
        entry.SetState(ButtonContentMedia.State.Stop);
    }

    private void WithdrawResumeOffer()
    {
        if (_resumeEntry is not { } entry) return;
        _resumeEntry = null;
        if (entry.GetComponent<EntryPlaceControls>() is { } controls)
        {
            controls.WithdrawResume();
            controls.resumeClicked.RemoveListener(OnResumeClicked);
        }
        entry.SetSize(entry.standardHeight);
        OnChapterBlockContentLayoutChanged(entry.GetChapterBlock(), updateScrollViewContentLayout: true);
    }

    /// <summary>The entry's sound has really started: it jumps to the kept place if it goes on from there, and says so in the log.</summary>
    private void OnPlaceStart(SoundObject sndObject)
    {
        if (currentButtonContent is not ButtonContentAudio audio) return;
        if (audio == _startAtEntry && sndObject.audioSource is { } output)
        {
            output.time = _startAt;
            _startAtEntry = null;
        }
        if (audio.GetComponent<EntryPlaceControls>() is { } controls) controls.sleepTimer = sleepTimer;
        LogStart(audio);
        _sinceKept = 0;
        KeepPlace();
    }

    /// <summary>"1001: spielt stachelfein_02.mp3 ab 0:03, Tempo 1,5×".</summary>
    private void LogStart(ButtonContentAudio audio)
    {
        var t = audio.soundObject?.audioSource?.time ?? 0f;
        Log.Info($"{currentIssueId}: spielt {audio.GetResourceFile()} ab {MediaPlayerProgressBar.TimeFormatFromSecondsToMinutesWithSeconds(t)}, Tempo {PlaybackSpeed.Text(PlaybackSpeed.Current)}");
    }

    /// <summary>The entry was paused: "1001: Pause stachelfein_02.mp3 bei 0:06", and its place is kept.</summary>
    private void OnPlacePause(ButtonContentAudio audio)
    {
        var t = audio.soundObject?.audioSource?.time ?? 0f;
        Log.Info($"{currentIssueId}: Pause {audio.GetResourceFile()} bei {MediaPlayerProgressBar.TimeFormatFromSecondsToMinutesWithSeconds(t)}");
        KeepPlace();
    }

    /// <summary>The entry played to its end: the place goes back to its start, and a timer for this entry is done.</summary>
    private void OnPlaceFinished()
    {
        KeepPlace();
        sleepTimer?.OnEntryFinished();
    }

    /// <summary><c>[</c> and <c>]</c>: one speed step slower or faster.</summary>
    private static void HandlePaceKeys()
    {
        if (Input.GetKeyDown(Key.LeftBracket)) PlaybackSpeed.Step(-1);
        if (Input.GetKeyDown(Key.RightBracket)) PlaybackSpeed.Step(1);
    }

    /// <summary>What Space plays: the marked entry, else the current one when it is on the page shown, else the page's first entry.</summary>
    private ButtonContent? SpaceTarget()
    {
        if (_resumeEntry != null) return _resumeEntry;
        var shown = panelBookViewController?.currentSetID;
        var current = currentButtonContent;
        if (current != null && (string.IsNullOrEmpty(shown) || current.GetDataSetId() == shown)) return current;
        return (string.IsNullOrEmpty(shown) ? null : GetButtonContentByDataSetId(shown)) ?? current ?? FirstEntryInWindow();
    }
}
