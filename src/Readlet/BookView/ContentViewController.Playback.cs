/*
 * Runs the life of a sounding entry, with currentButtonContent as the one shared record of which
 * entry is meant. A tap enters through OnContentButtonClicked, which either changes the state of
 * the current entry or stops it and loads another. SoundManager then reports back through
 * OnStartPlayAudio and AudioPlayFinished, which look up the current entry rather than being told
 * it. The reader's place is kept along the way, and its steps depend on the state and sound object
 * not being reset too early.
 */
using System.Globalization;
using Platform.App;
using Platform.Logging;

namespace LUMO.Readlet;

// Playing entries: one sounds at a time; a tap plays, pauses, resumes or stops the current one,
// and the screen stays on exactly while an entry plays.
public partial class ContentViewController
{
    /// <summary>The file of an entry inside the book's folder, or none when its name would lead out of it.</summary>
    private string? SoundPathOf(ButtonContent button) =>
        SafePath.TryCombineInside(ContentManager.GetIssuePath(currentIssueId), button.GetResourceFile(), out var path) ? path : null;

    private void OnContentButtonClicked(ButtonContent b)
    {
        BeforeTapForPlace(b);
        // Read only after BeforeTapForPlace, which clears the current entry when the marked one is
        // tapped, so that this tap loads it as a new entry.
        var c = currentButtonContent;
        panelBookViewController?.ShowContentDataSet(b.GetDataSetId(), animated: true);
        var soundPath = SoundPathOf(b);
        if (c == b)
        {
            if (b is ButtonContentAudio audio)
            {
                switch (audio.GetState())
                {
                    case ButtonContentMedia.State.Playing:
                        audio.SetState(ButtonContentMedia.State.Pause);
                        SoundManager.pauseSound(audio.soundObject);
                        LetScreenSleep();
                        LogPosition("angehalten", audio);
                        OnPlacePause(audio);
                        break;
                    case ButtonContentMedia.State.Loading:
                        audio.SetState(ButtonContentMedia.State.Stop);
                        if (soundPath != null) SoundManager.StopSound(soundPath);
                        audio.soundObject = null;
                        LetScreenSleep();
                        break;
                    default:
                        // Reached by a paused entry and by one that played to its end, as both
                        // still hold their sound object.
                        if (audio.soundObject != null)
                        {
                            if (audio.soundObject.audioSource != null) SoundManager.resumeSound(audio.soundObject);
                            // Has to be read before the state is set to Playing.
                            var wasPaused = audio.GetState() == ButtonContentMedia.State.Pause;
                            audio.SetState(ButtonContentMedia.State.Playing);
                            KeepScreenOn();
                            // An entry that had ended starts over: its start event says so in the log.
                            if (wasPaused)
                            {
                                LogPosition("spielt weiter", audio);
                                LogStart(audio);
                            }
                        }
                        break;
                }
            }
        }
        else
        {
            if (c != null)
            {
                StopEntry(c);
                // The previous entry has lost its progress bar, so its block is laid out before
                // the scroll at the end measures positions.
                OnChapterBlockContentLayoutChanged(c.GetChapterBlock(), updateScrollViewContentLayout: true);
            }
            // Set before playSound, because the start callback finds its entry here. An entry
            // whose file is missing still becomes current, but nothing is loaded.
            currentButtonContent = b;
            if (b is ButtonContentAudio audio && soundPath != null && LMFileManager.FileExists(soundPath))
            {
                // Set before the call, so that Loading cannot overwrite the Playing state set by
                // the start callback.
                audio.SetState(ButtonContentMedia.State.Loading);
                audio.soundObject = SoundManager.playSound(soundPath, AudioPlayFinished, OnStartPlayAudio, 0, 1f);
            }
        }
        ScrollToButtonContent(b, false);
    }

    /// <summary>Ends the previous entry before another one is taken.</summary>
    private void StopEntry(ButtonContent c)
    {
        if (c is ButtonContentMedia media) media.SetState(ButtonContentMedia.State.Stop);
        var audio = c as ButtonContentAudio;
        if (audio is { usesMediaProgressBar: true }) audio.HideProgressBar();
        // An entry without a sound object yet is stopped by its file path instead.
        if (audio?.soundObject != null) SoundManager.StopSound(audio.soundObject);
        else if (SoundPathOf(c) is { } path) SoundManager.StopSound(path);
        LetScreenSleep();
        if (audio != null) audio.soundObject = null;
    }

    private void OnStartPlayAudio(SoundObject sndObject)
    {
        if (currentButtonContent is not { } current) return;
        // Runs first, so that a kept position is already applied when the progress bar appears.
        OnPlaceStart(sndObject);
        if (current is ButtonContentMedia media) media.SetState(ButtonContentMedia.State.Playing);
        if (current is ButtonContentAudio { usesMediaProgressBar: true } audio)
        {
            audio.ShowProgressBar(sndObject);
            // The bar changes the entry's size, and a new layout ends running scrolls, so the
            // scroll into view follows afterwards.
            OnChapterBlockContentLayoutChanged(audio.GetChapterBlock(), updateScrollViewContentLayout: true);
        }
        ScrollToButtonContent(current, false);
        KeepScreenOn();
        Log.Info("Eintrag spielt: " + current.GetLabel());
    }

    private void AudioPlayFinished(SoundObject sndObject)
    {
        // Stop has to be set before OnPlaceFinished, since KeepPlace stores 0 seconds for a
        // stopped entry. The entry stays current with its sound object, so another tap plays it
        // again.
        if (currentButtonContent is ButtonContentMedia media) media.SetState(ButtonContentMedia.State.Stop);
        // The last frame's position lies a little before the end: a finished entry shows its full length.
        if (currentButtonContent is ButtonContentAudio { usesMediaProgressBar: true } audio)
            audio.mediaPlayerProgressBar?.OnMediaIsPlaying(1f);
        LetScreenSleep();
        OnPlaceFinished();
    }

    /// <summary>
    /// Pauses a playing entry and keeps its place. One that is still loading has no position to
    /// hold and is stopped altogether; in other states only the screen setting changes.
    /// </summary>
    public void PauseCurrentMediaContent()
    {
        LetScreenSleep();
        if (currentButtonContent is not ButtonContentAudio audio) return;
        switch (audio.GetState())
        {
            case ButtonContentMedia.State.Loading:
                StopCurrentMediaContent();
                break;
            case ButtonContentMedia.State.Playing:
                SoundManager.pauseSound(audio.soundObject);
                audio.SetState(ButtonContentMedia.State.Pause);
                OnPlacePause(audio);
                break;
        }
    }

    public void StopCurrentMediaContent()
    {
        LetScreenSleep();
        // Has to come before the state and sound object are reset: an entry stopped at 42 seconds
        // is kept with 42, but after the reset it would be kept with 0.
        OnPlaceStop();
        if (currentButtonContent is not ButtonContentAudio audio) return;
        audio.SetState(ButtonContentMedia.State.Stop);
        SoundManager.StopSound();
        audio.HideProgressBar();
        OnChapterBlockContentLayoutChanged(audio.GetChapterBlock(), updateScrollViewContentLayout: true);
        audio.soundObject = null;
        // With no current entry, the next tap on this one loads it afresh.
        currentButtonContent = null;
    }

    /// <summary>One line per pause and resume with the play position: what a reader's report of a sound problem needs.</summary>
    private static void LogPosition(string what, ButtonContentAudio audio)
    {
        // Falls back to 0 when there is no sound source; the fixed culture below writes 3.5 as
        // "3.50" whatever the system's language.
        var t = audio.soundObject?.audioSource?.time ?? 0f;
        Log.Info($"Eintrag {what} bei {t.ToString("0.00", CultureInfo.InvariantCulture)} s: {audio.GetLabel()}");
    }

    private static void KeepScreenOn() => Screen.SleepTimeout = ScreenService.NeverSleep;

    /// <summary>
    /// A plain assignment and not a count, so repeated calls need no matching KeepScreenOn.
    /// </summary>
    private static void LetScreenSleep() => Screen.SleepTimeout = ScreenService.SystemSetting;
}
