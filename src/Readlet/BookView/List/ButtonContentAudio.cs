/*
 * Links an audio entry's sound to its seek bar. ShowProgressBar connects the two once the sound
 * has started: the sound reports its position to OnAudioIsPlaying, and the bar reports presses and
 * drags to the slider methods, which pause, seek and resume. Showing and hiding the bar changes
 * the button's height through SetSize, after which the caller must lay out the chapter block
 * again. Position and length come from soundObject, which the view sets and clears.
 */
namespace LUMO.Readlet;

/// <summary>
/// An audio entry: while its sound plays it grows a seek bar under its label. The bar pauses
/// the sound while held and resumes it on release if it was playing; it never changes the
/// button's state.
/// </summary>
public class ButtonContentAudio : ButtonContentMedia
{
    public bool usesMediaProgressBar;
    public MediaPlayerProgressBar? mediaPlayerProgressBar;
    public SoundObject? soundObject;
    /// <summary>
    /// Remembers over a press of the slider whether to resume on release, so a paused sound stays
    /// paused.
    /// </summary>
    public bool audioWasPlayingBeforeSliderPress;

    protected override void Awake()
    {
        if (!usesMediaProgressBar) mediaPlayerProgressBar?.Owner.SetActive(false);
    }

    public override void OnPressDown() => base.OnPressDown();

    public override void OnClick() => base.OnClick();

    public void ShowProgressBar(SoundObject? sndObj)
    {
        // The standard height must be taken before the background grows, or HideProgressBar would
        // return to the larger size.
        EnsureStandardHeight();
        soundObject = sndObj;
        if (!usesMediaProgressBar || sndObj == null || mediaPlayerProgressBar is not { } bar) return;
        sndObj.onPlaying = OnAudioIsPlaying;
        bar.Owner.SetActive(true);
        bar.onSliderPressDown = OnSliderPressDown;
        bar.onSliderDrag = OnSliderDrag;
        bar.onSliderPressUp = OnSliderPressUp;
        var output = sndObj.audioSource;
        bar.SetTextClipLength(MediaPlayerProgressBar.TimeFormatFromSecondsToMinutesWithSeconds(output?.clip?.length ?? 0f));
        bar.SetTextCurrentTime(MediaPlayerProgressBar.TimeFormatFromSecondsToMinutesWithSeconds(output?.time ?? 0f));
        var barRect = bar.GetRect();
        // The background reaches down to the bar's bottom edge.
        SetSize(UiRects.Height(barRect) - UiRects.Y(barRect));
    }

    public void HideProgressBar()
    {
        if (!usesMediaProgressBar) return;
        EnsureStandardHeight();
        mediaPlayerProgressBar?.Owner.SetActive(false);
        SetSize(standardHeight);
    }

    /// <summary>
    /// The background is sized first because UpdateSize copies its height to the button.
    /// </summary>
    public void SetSize(float newY)
    {
        if (bgRect != null) UiRects.SetHeight(bgRect, newY);
        UpdateSize();
    }

    /// <summary>
    /// Turns seconds into a share of the clip: 30 of 120 seconds gives 0.25. Without a known length
    /// nothing is reported, which also avoids dividing by zero.
    /// </summary>
    public void OnAudioIsPlaying(float playPosition)
    {
        var length = soundObject?.audioSource?.clip?.length ?? 0f;
        if (length > 0) mediaPlayerProgressBar?.OnMediaIsPlaying(playPosition / length);
    }

    public void OnSliderPressDown()
    {
        OnPressDown();
        // Must be read before the pause below, which would change the answer.
        audioWasPlayingBeforeSliderPress = soundObject?.isPlaying ?? false;
        SoundManager.pauseSound(soundObject);
    }

    public void OnSliderDrag(float playPositionPercent)
    {
        if (soundObject?.audioSource is not { clip: { } clip } output) return;
        var length = clip.length;
        // A drag to the end stops 0.01 seconds short of it: in a clip of 120 seconds, 0.5 gives 60
        // and 1 gives 119.99. A shorter clip than that gives 0.
        output.time = playPositionPercent < 1f ? length * playPositionPercent : Math.Max(0f, length - 0.01f);
    }

    public void OnSliderPressUp()
    {
        if (!audioWasPlayingBeforeSliderPress) return;
        audioWasPlayingBeforeSliderPress = false;
        SoundManager.resumeSound(soundObject);
    }
}
