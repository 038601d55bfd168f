/*
 * Drives the exercise on top of the entry that is playing. OnBarEntryShown takes over the sound's
 * completion callback, and UpdateExercise watches the playing position for line ends and for the
 * loop's turn. OnExerciseSoundComplete then decides between looping, an echo pause, another play
 * and the normal end in AudioPlayFinished. An echo pause lasts while _echoUntil is not negative,
 * and both paths leave it through EndEchoPause. OnBarEntryHidden drops the entry, its sound and
 * the loop, while mode, repeat count and echo factor are kept in Prefs.
 */
using System.Globalization;
using Platform.InputSystem;
using Platform.Logging;
using Platform.Storage;
using Platform.Timing;

namespace LUMO.Readlet;

// The exercise mode, off unless the reader turns it on ("Üben" in the playing entry's bar, or the
// key u): the entry is heard N times, an A–B loop repeats a hard stretch, and "Nachsprechen"
// leaves a pause after each line (or each entry without lines) as long as the line times a
// factor, then goes on, to the next entry after the last line. Taps on entries stay as they are.
public partial class ContentViewController
{
    public const string ExerciseModePrefKey = "exerciseMode";
    public const string ExerciseRepeatPrefKey = "exerciseRepeatCount";
    public const string ExerciseEchoPrefKey = "exerciseEchoFactor";
    public const string ExerciseControlsObjectName = "Exercise";
    /// <summary>The repeat counts a tap goes through.</summary>
    public static readonly int[] ExerciseRepeatCounts = [1, 2, 3, 5];

    public bool exerciseMode;
    public int exerciseRepeatCount = 1;
    public float exerciseEchoFactor;

    private bool _exerciseSettingsRead;
    private readonly AbLoop _loop = new();
    /// <summary>
    /// Set together with _exerciseEntry when a bar entry is shown and cleared with it when the
    /// entry is hidden; null means there is nothing to exercise.
    /// </summary>
    private SoundObject? _exerciseSound;
    private ButtonContentAudio? _exerciseEntry;
    private int _playsDone;
    /// <summary>
    /// The line found at the previous check, or −1 after a jump, so that a change of position is
    /// not taken for the end of a line.
    /// </summary>
    private int _lastLineIndex = -1;
    /// <summary>
    /// The line that has already had its pause; it keeps that line from pausing again once the
    /// sound resumes just behind its end.
    /// </summary>
    private int _echoedLine = -1;
    /// <summary>
    /// The unscaled time at which the echo pause is over; −1 means there is no pause.
    /// </summary>
    private float _echoUntil = -1f;
    /// <summary>
    /// True when the pause follows the sound's end, so that GoOnAfterEntry has to come next instead
    /// of a plain resume.
    /// </summary>
    private bool _echoEndsEntry;

    public AbLoop ExerciseLoop => _loop;

    /// <summary>Whether the exercise holds the entry silent now for the reader to repeat.</summary>
    public bool IsEchoPause => _echoUntil >= 0;

    /// <summary>How many times the current entry has been heard to its end in this exercise.</summary>
    public int ExercisePlaysDone => _playsDone;

    public void SetExerciseMode(bool on)
    {
        // The stored mode must be known before the comparison below; otherwise switching off a
        // mode that is stored as on would return early and leave it stored.
        ReadExerciseSettings();
        if (exerciseMode == on) return;
        exerciseMode = on;
        Prefs.SetInt(ExerciseModePrefKey, on ? 1 : 0);
        Prefs.Save();
        if (!on)
        {
            // exerciseMode is already false here, so a pause at the entry's end leads to the
            // normal finish, without a replay or a next entry, and a pause after a line just
            // resumes.
            EndEchoPause(resume: true);
            _loop.Clear();
        }
        Log.Info(on ? "Üben an: " + ExerciseSummary() : "Üben aus");
        if (_exerciseEntry != null) LayOutBarExtras(_exerciseEntry);
        ShowExerciseTexts();
    }

    public void SetExerciseRepeatCount(int count)
    {
        exerciseRepeatCount = Math.Max(1, count);
        Prefs.SetInt(ExerciseRepeatPrefKey, exerciseRepeatCount);
        Prefs.Save();
        ShowExerciseTexts();
    }

    public void SetExerciseEchoFactor(float factor)
    {
        // Only a factor listed in EchoPause.Factors is accepted, compared exactly; any other value
        // turns the echo off as 0.
        exerciseEchoFactor = Array.IndexOf(EchoPause.Factors, factor) >= 0 ? factor : 0f;
        Prefs.SetFloat(ExerciseEchoPrefKey, exerciseEchoFactor);
        Prefs.Save();
        // Without an echo a running pause has no purpose, so the sound goes on at once. Plays
        // still due are made, but the next entry is not opened.
        if (exerciseEchoFactor == 0) EndEchoPause(resume: true);
        ShowExerciseTexts();
    }

    /// <summary>A tap on the loop's place: A, then B, then cleared (the keys a and b set each end directly).</summary>
    public void MarkExerciseLoop(float time)
    {
        if (_exerciseSound?.audioSource?.clip is not { } clip) return;
        // LoopEnd limits how late an end may lie: a clip of 10 s gives 9.95 s, and one shorter
        // than 0.05 s gives 0.
        _loop.Mark(time, LoopEnd(clip.length));
        LogLoop();
    }

    private void ReadExerciseSettings()
    {
        // Prefs are read once; from then on the fields hold the settings, and the setters write
        // each change back. Stored values get the same limits as in the setters.
        if (_exerciseSettingsRead) return;
        _exerciseSettingsRead = true;
        exerciseMode = Prefs.GetInt(ExerciseModePrefKey, 0) == 1;
        exerciseRepeatCount = Math.Max(1, Prefs.GetInt(ExerciseRepeatPrefKey, 1));
        var factor = Prefs.GetFloat(ExerciseEchoPrefKey, 0f);
        exerciseEchoFactor = Array.IndexOf(EchoPause.Factors, factor) >= 0 ? factor : 0f;
    }

    private void UpdateExercise()
    {
        ReadExerciseSettings();
        if (IsOpen && !FeedbackController.IsOpen && currentContentButtonsList != null)
        {
            if (Input.GetKeyDown(Key.U)) SetExerciseMode(!exerciseMode);
            if (exerciseMode && _exerciseSound?.audioSource is { clip: { } clip } keyed)
            {
                if (Input.GetKeyDown(Key.A)) { _loop.SetA(keyed.time, LoopEnd(clip.length)); LogLoop(); }
                if (Input.GetKeyDown(Key.B)) { _loop.SetB(keyed.time, LoopEnd(clip.length)); LogLoop(); }
            }
        }
        if (_exerciseEntry == null || _exerciseSound?.audioSource is not { } output) return;
        var playing = _exerciseEntry.GetState() == ButtonContentMedia.State.Playing;
        if (IsEchoPause)
        {
            // A tap that paused the entry ends the exercise's pause; the reader decides from there.
            if (!playing) { EndEchoPause(resume: false); return; }
            if (Time.UnscaledNow >= _echoUntil) EndEchoPause(resume: true);
            return;
        }
        if (!exerciseMode || !playing || !_exerciseSound.isPlaying) return;
        var time = output.time;
        if (exerciseEchoFactor > 0 && _lines.Count > 0)
        {
            var last = _lastLineIndex;
            _lastLineIndex = IndexOfLineAt(_lines, time);
            // A pause is due when the line of the previous check ended less than 0.5 s ago. With a
            // line end at 12.0 s, position 12.02 starts the pause, while 14.0 counts as a jump and
            // does not.
            if (last >= 0 && last != _echoedLine && time >= _lines[last].endTime && time - _lines[last].endTime < 0.5f)
            {
                StartEchoPause(_lines[last].startTime, _lines[last].endTime, endsEntry: false);
                _echoedLine = last;
                // The loop is not checked in this update, so when a line ends at B the reader's
                // pause comes before the jump back to A.
                return;
            }
        }
        // JumpFrom gives the position to go back to, or null while the sound may run on.
        if (_loop.JumpFrom(time) is { } a)
        {
            output.time = a;
            _lastLineIndex = -1;
            _echoedLine = -1;
        }
    }

    /// <summary>The end a loop may reach: a little before the sound's own end, so the loop turns before the sound ends.</summary>
    private static float LoopEnd(float length) => MathF.Max(0, length - 0.05f);

    private void OnBarEntryShown(ButtonContentAudio entry, SoundObject sound)
    {
        ReadExerciseSettings();
        // The same sound shown again keeps its loop, count and pause; only another sound starts
        // the exercise afresh.
        if (sound != _exerciseSound)
        {
            _loop.Clear();
            _playsDone = 0;
            _lastLineIndex = -1;
            _echoedLine = -1;
            _echoUntil = -1f;
        }
        _exerciseEntry = entry;
        _exerciseSound = sound;
        // The sound's end comes here first; without the exercise it ends as it always did.
        sound.onComplete = OnExerciseSoundComplete;
        WireExerciseControls(entry);
        ShowExerciseTexts();
    }

    private void OnBarEntryHidden()
    {
        if (IsEchoPause) Log.Info("Übung beendet: " + (_exerciseEntry?.GetLabel() ?? ""));
        _echoUntil = -1f;
        _exerciseEntry = null;
        _exerciseSound = null;
        _loop.Clear();
    }

    private void OnTextLineSought()
    {
        // The reader has chosen a new position, so the pause is dropped without resuming here, and
        // both line marks are forgotten so that the chosen line can have its own pause.
        EndEchoPause(resume: false);
        _lastLineIndex = -1;
        _echoedLine = -1;
    }

    private void OnExerciseSoundComplete(SoundObject sound)
    {
        if (!exerciseMode || sound != _exerciseSound || _exerciseEntry == null)
        {
            AudioPlayFinished(sound);
            return;
        }
        // The sound can reach its end before UpdateExercise sees the loop's end, so the loop is
        // turned here as well. Such a round does not count as a play.
        if (_loop.IsSet)
        {
            Replay(sound, _loop.A!.Value);
            return;
        }
        _playsDone++;
        if (exerciseEchoFactor > 0)
        {
            if (_lines.Count > 0)
            {
                var lastLine = _lines[^1];
                // If the last line ended before the sound did, UpdateExercise has already given
                // its pause; a second one would make the reader wait twice.
                if (_echoedLine != _lines.Count - 1)
                {
                    StartEchoPause(lastLine.startTime, lastLine.endTime, endsEntry: true);
                    return;
                }
            }
            else
            {
                // An entry without lines is treated as one line as long as its clip, or 0 s if
                // there is no clip.
                StartEchoPause(0, sound.audioSource?.clip?.length ?? 0, endsEntry: true);
                return;
            }
        }
        GoOnAfterEntry(sound);
    }

    private void StartEchoPause(float start, float end, bool endsEntry)
    {
        var seconds = EchoPause.Seconds(start, end, exerciseEchoFactor);
        _echoEndsEntry = endsEntry;
        // At the entry's end the sound has already stopped by itself; only a pause between lines
        // has to halt it.
        if (!endsEntry) SoundManager.pauseSound(_exerciseSound);
        _echoUntil = Time.UnscaledNow + seconds;
        ShowExerciseTexts();
    }

    private void EndEchoPause(bool resume)
    {
        if (!IsEchoPause) return;
        // The pause is cleared before anything continues, so that the texts and the steps below no
        // longer see it. A second call then returns at the first check.
        _echoUntil = -1f;
        var endsEntry = _echoEndsEntry;
        _echoEndsEntry = false;
        ShowExerciseTexts();
        if (!resume || _exerciseSound == null) return;
        if (endsEntry) GoOnAfterEntry(_exerciseSound);
        else SoundManager.resumeSound(_exerciseSound);
    }

    /// <summary>After an entry has been heard: again until the repeat count is reached, then (with "Nachsprechen") on to the next entry.</summary>
    private void GoOnAfterEntry(SoundObject sound)
    {
        // The play just heard is already counted: with a repeat count of 3 the entry starts again
        // after plays 1 and 2 and finishes after play 3.
        if (exerciseMode && _playsDone < exerciseRepeatCount)
        {
            Replay(sound, 0f);
            return;
        }
        // Kept in a local because OnBarEntryHidden clears the field, while the entry is still
        // needed below to find the next one.
        var entry = _exerciseEntry;
        Log.Info($"Übung beendet nach {_playsDone}×: {entry?.GetLabel() ?? ""}");
        _playsDone = 0;
        AudioPlayFinished(sound);
        if (!exerciseMode || exerciseEchoFactor <= 0 || entry == null || currentContentButtonsList is not { } list) return;
        var next = list.IndexOf(entry) + 1;
        // IndexOf gives −1 for an entry that is not in the list, which makes next 0 and stops
        // here. The last entry has no successor, and an unavailable one ends the chain and is not
        // skipped.
        if (next > 0 && next < list.Count && list[next].isAvailable) OnContentButtonClicked(list[next]);
    }

    private void Replay(SoundObject sound, float from)
    {
        if (sound.audioSource is not { } output) return;
        // The position is set before resuming so that the sound starts at the new place, and the
        // line marks are reset so that each line can pause again in the new round.
        output.time = from;
        _lastLineIndex = -1;
        _echoedLine = -1;
        SoundManager.resumeSound(sound);
        if (from == 0f) Log.Info($"Übung: {_playsDone + 1}. Mal: {_exerciseEntry?.GetLabel() ?? ""}");
    }

    private static EntryExerciseControls? ExerciseControlsOf(ButtonContentAudio entry) =>
        entry.mediaPlayerProgressBar?.Owner.Find(ExerciseControlsObjectName)?.GetComponent<EntryExerciseControls>();

    private void WireExerciseControls(ButtonContentAudio entry)
    {
        var controls = ExerciseControlsOf(entry);
        // Wiring twice would run each listener twice, and the toggle would then switch the mode on
        // and straight off again.
        if (controls == null || controls.wired) return;
        controls.wired = true;
        // Every entry has its own controls; each is wired once, when its entry first plays.
        controls.toggleButton?.OnClick.AddListener(() => SetExerciseMode(!exerciseMode));
        controls.repeatButton?.OnClick.AddListener(NextRepeatCount);
        controls.loopButton?.OnClick.AddListener(() => MarkExerciseLoop(_exerciseSound?.audioSource?.time ?? 0f));
        controls.echoButton?.OnClick.AddListener(() => SetExerciseEchoFactor(EchoPause.Next(exerciseEchoFactor)));
        if (entry.mediaPlayerProgressBar?.slider is { } slider)
            slider.PointerUp.AddListener(() =>
            {
                // Releasing the slider also marks a loop end while exercising. Its value is used
                // as a share of the clip: 0.25 of 60 s marks 15 s.
                if (exerciseMode && _exerciseSound?.audioSource?.clip is { } clip) MarkExerciseLoop(slider.Value * clip.length);
            });
    }

    private void NextRepeatCount()
    {
        // The counts go round: 5 is followed by 1. A count outside the list, such as 4, gives
        // index −1 and so also continues with 1.
        var i = Array.IndexOf(ExerciseRepeatCounts, exerciseRepeatCount);
        SetExerciseRepeatCount(ExerciseRepeatCounts[(i + 1) % ExerciseRepeatCounts.Length]);
    }

    private void ShowExerciseTexts()
    {
        // Does nothing without a shown entry or its controls, so every change of state can call it
        // freely.
        if (_exerciseEntry == null || ExerciseControlsOf(_exerciseEntry) is not { } controls) return;
        var repeat = (Language.GetText("exerciseRepeat") ?? "#ANZAHL#×").Replace("#ANZAHL#", exerciseRepeatCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var loop = Language.GetText("exerciseLoop") ?? "A–B";
        if (_loop.A is { } a) loop = "A " + MediaPlayerProgressBar.TimeFormatFromSecondsToMinutesWithSeconds(a) + " – " +
            (_loop.B is { } b ? "B " + MediaPlayerProgressBar.TimeFormatFromSecondsToMinutesWithSeconds(b) : "B ?");
        // A running pause takes precedence over the factor, so the label prompts the reader for as
        // long as the pause lasts.
        var echo = IsEchoPause ? Language.GetText("exerciseEchoPause") ?? "Jetzt du …"
            : exerciseEchoFactor <= 0 ? Language.GetText("exerciseEchoOff") ?? "Nachsprechen aus"
            : (Language.GetText("exerciseEcho") ?? "Nachsprechen") + " " + FactorText(exerciseEchoFactor);
        controls.SetTexts(repeat, loop, echo);
        if (controls.toggleLabel != null) controls.toggleLabel.Text = Language.GetText("exerciseButton") ?? "Üben";
    }

    // German writes the decimal comma: "1,5×".
    private static string FactorText(float factor) => factor.ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',') + "×";

    private string ExerciseSummary() =>
        $"{exerciseRepeatCount}× wiederholen, Nachsprechen {(exerciseEchoFactor > 0 ? FactorText(exerciseEchoFactor) : "aus")}";

    private void LogLoop()
    {
        Log.Info(_loop.IsSet
            ? $"A–B-Schleife {_loop.A!.Value.ToString("0.00", CultureInfo.InvariantCulture)}–{_loop.B!.Value.ToString("0.00", CultureInfo.InvariantCulture)} s"
            : _loop.A is { } a ? $"A–B-Schleife: A bei {a.ToString("0.00", CultureInfo.InvariantCulture)} s" : "A–B-Schleife aufgehoben");
        ShowExerciseTexts();
    }
}
