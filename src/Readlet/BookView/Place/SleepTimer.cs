using Platform.Core;
using Platform.Logging;
using Platform.Timing;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// Lets a bedtime story stop by itself: after the entry that plays, or after 5, 10, 20 or 30
/// minutes on the engine clock. The sound fades out over its last <see cref="FadeSeconds"/>,
/// then the entry pauses (its place is kept). The header shows the timer while it runs; it lasts
/// across book changes until it fires or is cleared. Main thread.
/// </summary>
public class SleepTimer : Component
{
    public enum Mode { Off, AfterEntry, Minutes }

    public const float FadeSeconds = 5f;

    /// <summary>The choices a tap on the bar's control goes through, after "after this entry"; 0 is off.</summary>
    public static readonly IReadOnlyList<int> MinuteSteps = [5, 10, 20, 30];

    public ContentViewController? contentView;
    /// <summary>The header's display of the running timer.</summary>
    public Label? headerLabel;
    public Mode mode;
    public int minutes;
    /// <summary>Seconds left while the timer counts minutes.</summary>
    public float remaining;

    private SoundObject? _faded;

    public bool IsRunning => mode != Mode.Off;

    protected override void Update()
    {
        if (mode == Mode.Minutes)
        {
            remaining -= Time.UnscaledDeltaTime;
            if (remaining <= 0) { Fire(); return; }
        }
        Fade();
        ShowInHeader();
    }

    /// <summary>Starts the timer: <paramref name="newMode"/> with <paramref name="newMinutes"/> for <see cref="Mode.Minutes"/>.</summary>
    public void Set(Mode newMode, int newMinutes = 0)
    {
        RestoreVolume();
        mode = newMode;
        minutes = newMode == Mode.Minutes ? newMinutes : 0;
        remaining = minutes * 60f;
        Log.Info(mode switch
        {
            Mode.Off => "Schlaf-Timer aus",
            Mode.AfterEntry => "Schlaf-Timer: nach diesem Eintrag",
            _ => $"Schlaf-Timer: {minutes} Minuten",
        });
        ShowInHeader();
    }

    public void Clear() => Set(Mode.Off);

    /// <summary>The next choice: off → after this entry → 5 → 10 → 20 → 30 minutes → off.</summary>
    public void Cycle()
    {
        if (mode == Mode.Off) { Set(Mode.AfterEntry); return; }
        if (mode == Mode.AfterEntry) { Set(Mode.Minutes, MinuteSteps[0]); return; }
        var index = -1;
        for (var i = 0; i < MinuteSteps.Count; i++)
            if (MinuteSteps[i] == minutes) index = i;
        if (index < 0 || index == MinuteSteps.Count - 1) Clear();
        else Set(Mode.Minutes, MinuteSteps[index + 1]);
    }

    /// <summary>The view's entry played to its end: a timer for this entry has done its work.</summary>
    public void OnEntryFinished()
    {
        if (mode != Mode.AfterEntry) return;
        Log.Info("Schlaf-Timer: abgelaufen");
        RestoreVolume();
        mode = Mode.Off;
        ShowInHeader();
    }

    /// <summary>What the bar's control shows.</summary>
    public string ControlText() => mode switch
    {
        Mode.Off => Language.GetText("sleepTimerOff") ?? "Schlaf-Timer",
        Mode.AfterEntry => Language.GetText("sleepTimerAfterEntry") ?? "nach diesem Eintrag",
        _ => (Language.GetText("sleepTimerMinutes") ?? "#MINUTES# Min.").Replace("#MINUTES#", minutes.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    };

    /// <summary>What the header shows: the time left, or "after this entry".</summary>
    public string HeaderText()
    {
        var rest = mode == Mode.Minutes
            ? MediaPlayerProgressBar.TimeFormatFromSecondsToMinutesWithSeconds(MathF.Ceiling(remaining))
            : Language.GetText("sleepTimerAfterEntry") ?? "nach diesem Eintrag";
        return (Language.GetText("sleepTimerHeader") ?? "Schlaf #REST#").Replace("#REST#", rest);
    }

    /// <summary>Seconds of listening left until the timer stops the sound; none when nothing decides it yet.</summary>
    public float? SecondsLeft()
    {
        if (mode == Mode.Minutes) return remaining;
        if (mode != Mode.AfterEntry || PlayingSound() is not { audioSource: { clip: { } clip } output }) return null;
        return (clip.length - output.time) / MathF.Max(0.01f, output.speed);
    }

    private void Fire()
    {
        Log.Info("Schlaf-Timer: abgelaufen");
        mode = Mode.Off;
        contentView?.PauseCurrentMediaContent();
        RestoreVolume();
        ShowInHeader();
    }

    private void Fade()
    {
        var sound = PlayingSound();
        if (sound != _faded) RestoreVolume();
        if (sound?.audioSource is not { } output || SecondsLeft() is not { } left) return;
        _faded = sound;
        output.volume = Math.Clamp(left / FadeSeconds, 0f, 1f);
    }

    private void RestoreVolume()
    {
        if (_faded?.audioSource is { } output) output.volume = 1f;
        _faded = null;
    }

    private SoundObject? PlayingSound() =>
        contentView?.currentButtonContent is ButtonContentAudio { soundObject: { isPlaying: true } so } ? so : null;

    private void ShowInHeader()
    {
        if (headerLabel == null) return;
        if (headerLabel.Owner.ActiveSelf != IsRunning) headerLabel.Owner.SetActive(IsRunning);
        if (IsRunning)
        {
            var text = HeaderText();
            if (headerLabel.Text != text) headerLabel.Text = text;
        }
    }
}
