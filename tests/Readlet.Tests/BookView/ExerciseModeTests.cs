/*
 * Checks the practice features in two layers. The first class feeds times straight into AbLoop and
 * EchoPause, with no book or sound. The second plays real recordings in an opened book and steps
 * the host by seconds, reading the playback position, the entry's state and the view's pause flag.
 * Its tests set the exercise options and write any text lines before PlayFirst, then count time
 * from there, so the step lengths build on one another and changing one shifts the checks after
 * it.
 */
using ContentServer;
using LUMO.Readlet;
using Platform.InputSystem;
using Platform.Storage;
using State = LUMO.Readlet.ButtonContentMedia.State;

namespace Readlet.Tests.BookView;

/// <summary>The A–B loop's marks and the pause of "Nachsprechen", worked out apart from the sound.</summary>
public sealed class ExerciseRulesTests
{
    /// <summary>
    /// A case is a row of marks, each a command and a time in seconds, applied in order to an entry
    /// 10 s long. A null B beside a set A means the loop is still waiting for its second mark.
    /// </summary>
    [Theory]
    // taps: A, then B, then cleared
    [InlineData("tap 1 | tap 3", 1f, 3f)]
    [InlineData("tap 1 | tap 3 | tap 5", null, null)]
    // B before A: the two are swapped
    [InlineData("tap 4 | tap 2", 2f, 4f)]
    [InlineData("a 4 | b 2", 2f, 4f)]
    // B past the end: the loop runs to the end
    [InlineData("a 2 | b 99", 2f, 10f)]
    [InlineData("tap -3 | tap 1", 0f, 1f)]
    // b without a: from the start; marks closer than the shortest loop are one mark
    [InlineData("b 3", 0f, 3f)]
    [InlineData("a 2 | b 2.1", 2f, null)]
    // a or b on a set loop clears it
    [InlineData("a 1 | b 3 | a 2", null, null)]
    [InlineData("a 1 | b 3 | b 5", null, null)]
    public void Marks_set_the_loop_in_order_and_a_third_clears_it(string marks, float? a, float? b)
    {
        var loop = new AbLoop();
        foreach (var mark in marks.Split(" | "))
        {
            var parts = mark.Split(' ');
            // The invariant culture keeps "2.1" readable on machines that use a decimal comma.
            var time = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            switch (parts[0])
            {
                case "tap": loop.Mark(time, 10f); break;
                case "a": loop.SetA(time, 10f); break;
                default: loop.SetB(time, 10f); break;
            }
        }
        Assert.Equal((a, b), (loop.A, loop.B));
    }

    [Fact]
    public void The_loop_turns_back_to_A_once_B_is_reached()
    {
        var loop = new AbLoop();
        loop.SetA(1f, 10f);
        // With only A set there is nothing to turn back from, so no jump is given at any time.
        Assert.Null(loop.JumpFrom(5f));
        loop.SetB(3f, 10f);
        Assert.Null(loop.JumpFrom(2.99f));
        // B itself already counts as reached: 2.99 plays on, 3 jumps. A time well past B jumps
        // too, so a frame that steps over B is still caught.
        Assert.Equal(1f, loop.JumpFrom(3f));
        Assert.Equal(1f, loop.JumpFrom(9f));
    }

    /// <summary>
    /// The pause is (end - start) × factor: from 1 to 3 at 1.5 gives 2 × 1.5 = 3 s. An empty or
    /// reversed line gives 0, never a negative pause.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 1.0f, 2f)]
    [InlineData(1f, 3f, 1.5f, 3f)]
    [InlineData(1f, 3f, 2.0f, 4f)]
    [InlineData(1f, 3f, 0f, 0f)]
    [InlineData(3f, 3f, 2.0f, 0f)]
    [InlineData(3f, 1f, 2.0f, 0f)]
    public void The_pause_to_repeat_a_line_is_as_long_as_the_line_times_the_factor(float start, float end, float factor, float seconds) =>
        Assert.Equal(seconds, EchoPause.Seconds(start, end, factor));

    [Fact]
    public void The_factor_goes_round_off_one_one_and_a_half_two() =>
        Assert.Equal([1.0f, 1.5f, 2.0f, 0f], new[] { 0f, 1.0f, 1.5f, 2.0f }.Select(EchoPause.Next));
}

/// <summary>The exercise mode on a book of two short poems: repeats, "Nachsprechen", the A–B loop, and its settings.</summary>
public sealed class ExerciseModeTests : IDisposable
{
    private readonly LocalBook _book;

    public ExerciseModeTests()
    {
        _book = new LocalBook(LocalBook.Description(("Gedichte", [("G01", [("Frühling", "fruehling.mp3"), ("Sommer", "sommer.mp3")])])));
        // The recordings are copied under the file names used in the description, before the book
        // opens.
        var poems = Path.Combine(SampleLibrary.Find(AppContext.BaseDirectory)!, "books", "1004");
        File.Copy(Path.Combine(poems, "gedicht_fruehling.mp3"), Path.Combine(_book.Folder, "fruehling.mp3"));
        File.Copy(Path.Combine(poems, "gedicht_sommer.mp3"), Path.Combine(_book.Folder, "sommer.mp3"));
        _book.Open();
    }

    public void Dispose() => _book.Dispose();

    private ContentViewController View => _book.View;
    private ButtonContentAudio First => _book.Entry(0);
    /// <summary>
    /// Valid only while the entry holds a sound object, so call it after PlayFirst and not once the
    /// entry has stopped.
    /// </summary>
    private float TimeOf(ButtonContentAudio entry) => entry.soundObject!.audioSource!.time;
    private float Length(ButtonContentAudio entry) => entry.soundObject!.audioSource!.clip!.length;

    /// <summary>
    /// The lines belong to the first entry by file name. Call it before PlayFirst; the book may
    /// already be open.
    /// </summary>
    private void WriteLines(string srt) => File.WriteAllText(Path.Combine(_book.Folder, "fruehling.srt"), srt);

    private void PlayFirst()
    {
        _book.Tap(First);
        _book.WaitForPlaying(First);
        _book.Host.Step();
    }

    [Fact]
    public void The_mode_is_off_until_switched_on_by_the_bar_or_the_key_and_is_kept_in_the_settings()
    {
        PlayFirst();
        // The list scrolls the started entry into sight; taps wait until it rests.
        _book.Host.StepSeconds(0.5f);
        var controls = First.mediaPlayerProgressBar!.Owner.Find(ContentViewController.ExerciseControlsObjectName)!.GetComponent<EntryExerciseControls>()!;
        Assert.False(View.exerciseMode);
        Assert.False(controls.row!.ActiveSelf);
        // The height without the exercise row, kept to check that the row adds exactly its own
        // height and takes it away again.
        var height = First.Transform.rect.height;

        _book.Host.Tap(controls.toggleButton!.Owner);
        Assert.True(View.exerciseMode);
        Assert.True(controls.row.ActiveSelf);
        Assert.Equal(height + BookViewBuilder.ExerciseRowHeight, First.Transform.rect.height);
        Assert.Equal(1, Prefs.GetInt(ContentViewController.ExerciseModePrefKey));

        // Two taps take the factor from off to 1 and then to 1.5. One tap on repeat goes from a
        // single play to two.
        _book.Host.Tap(controls.echoButton!.Owner);
        _book.Host.Tap(controls.echoButton.Owner);
        _book.Host.Tap(controls.repeatButton!.Owner);
        Assert.Equal(1.5f, Prefs.GetFloat(ContentViewController.ExerciseEchoPrefKey));
        Assert.Equal("Nachsprechen 1,5×", controls.echoLabel!.Text);
        Assert.Equal("2×", controls.repeatLabel!.Text);
        // Taps on the bar's controls must not reach the entry beneath, where they would pause it.
        Assert.Equal(State.Playing, First.GetState());

        _book.Host.PressKey(Key.U);
        Assert.False(View.exerciseMode);
        Assert.False(controls.row.ActiveSelf);
        Assert.Equal(height, First.Transform.rect.height);
        Assert.Equal(0, Prefs.GetInt(ContentViewController.ExerciseModePrefKey));
    }

    [Fact]
    public void Repeat_plays_the_entry_the_set_number_of_times_then_stops()
    {
        View.SetExerciseMode(true);
        View.SetExerciseRepeatCount(2);
        PlayFirst();
        var length = Length(First);

        // Half a second into the second play: one play is done and the position is near 0.5 s.
        _book.Host.StepSeconds(length + 0.5f);
        Assert.Equal(State.Playing, First.GetState());
        Assert.Equal(1, View.ExercisePlaysDone);
        Assert.InRange(TimeOf(First), 0.2f, 0.7f);

        // One more length carries the second play past its end. The entry stops but stays the
        // current one.
        _book.Host.StepSeconds(length);
        Assert.Equal(State.Stop, First.GetState());
        Assert.Same(First, View.currentButtonContent);
    }

    [Fact]
    public void Without_lines_Nachsprechen_waits_as_long_as_the_entry_times_the_factor_then_takes_the_next()
    {
        View.SetExerciseMode(true);
        View.SetExerciseEchoFactor(1.5f);
        PlayFirst();
        var length = Length(First);

        // The sound is over, yet the entry still counts as Playing during the pause, so the state
        // alone cannot tell the two apart.
        _book.Host.StepSeconds(length + 0.2f);
        Assert.True(View.IsEchoPause);
        Assert.Equal(State.Playing, First.GetState());
        // The pause ends at 2.5 lengths after the start. This step stops about 0.3 s short of
        // that, and the next 0.6 s goes past it.
        _book.Host.StepSeconds(length * 1.5f - 0.5f);
        Assert.True(View.IsEchoPause);
        Assert.Same(First, View.currentButtonContent);

        _book.Host.StepSeconds(0.6f);
        Assert.False(View.IsEchoPause);
        Assert.Same(_book.Entry(1), View.currentButtonContent);
        _book.WaitForPlaying(_book.Entry(1));
        Assert.Equal(State.Stop, First.GetState());
    }

    [Fact]
    public void With_lines_Nachsprechen_pauses_after_each_line_for_the_line_times_the_factor()
    {
        WriteLines("1\n00:00:00,000 --> 00:00:01,000\neins\n\n2\n00:00:01,000 --> 00:00:02,500\nzwei\n\n");
        View.SetExerciseMode(true);
        View.SetExerciseEchoFactor(2.0f);
        PlayFirst();

        // Line one ends at 1 s and its pause lasts 1 × 2 = 2 s, so this is about 0.1 s into the
        // pause.
        _book.Host.StepSeconds(1.1f);
        Assert.True(View.IsEchoPause);
        var held = TimeOf(First);
        Assert.InRange(held, 1.0f, 1.1f);
        // Now about 1.9 s into the pause, and the sound must not have moved. The 0.3 s that follow
        // end the pause and play roughly 0.2 s.
        _book.Host.StepSeconds(1.8f);
        Assert.Equal(held, TimeOf(First));

        _book.Host.StepSeconds(0.3f);
        Assert.False(View.IsEchoPause);
        Assert.InRange(TimeOf(First), held + 0.05f, held + 0.3f);

        // The second line is 1.5 s: its pause is 3 s; a tap that pauses the entry ends it at once.
        _book.Host.StepSeconds(1.5f);
        Assert.True(View.IsEchoPause);
        _book.Host.Tap(First.labelTextField!.Owner);
        Assert.Equal(State.Pause, First.GetState());
        Assert.False(View.IsEchoPause);
    }

    [Fact]
    public void The_A_B_loop_keeps_the_sound_between_its_marks_also_across_a_pause_to_repeat()
    {
        // The first line ends inside the coming loop and the second well beyond it, so each round
        // meets just one pause.
        WriteLines("1\n00:00:00,000 --> 00:00:01,000\neins\n\n2\n00:00:01,000 --> 00:00:05,000\nzwei\n\n");
        View.SetExerciseMode(true);
        View.SetExerciseEchoFactor(1.0f);
        PlayFirst();
        _book.Host.StepSeconds(0.5f);
        _book.Host.PressKey(Key.A);
        Assert.InRange(View.ExerciseLoop.A!.Value, 0.5f, 0.6f);

        // Past the end of line one (a pause of a second), on to B.
        _book.Host.StepSeconds(0.6f);
        Assert.True(View.IsEchoPause);
        _book.Host.StepSeconds(1.1f);
        // Of about 2.6 s since the start, one second was the pause, which puts B near 1.6 s.
        _book.Host.StepSeconds(0.4f);
        _book.Host.PressKey(Key.B);
        var b = View.ExerciseLoop.B!.Value;
        Assert.InRange(b, 1.4f, 1.8f);

        var seen = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            _book.Host.Step();
            // Positions are collected only while sound runs. The 0.05 s allowed past B covers a
            // frame that oversteps the mark before the jump.
            if (!View.IsEchoPause) seen.Add(TimeOf(First));
        }
        Assert.All(seen, t => Assert.InRange(t, View.ExerciseLoop.A!.Value, b + 0.05f));
        // Sampling began near B, so a position below 0.7 s proves that the sound went back to A.
        Assert.Contains(seen, t => t < 0.7f);

        _book.Host.PressKey(Key.A);
        Assert.False(View.ExerciseLoop.IsSet);
    }

    [Fact]
    public void A_loop_whose_B_lies_past_the_end_turns_at_the_end_and_the_entry_plays_on()
    {
        View.SetExerciseMode(true);
        PlayFirst();
        var length = Length(First);
        View.MarkExerciseLoop(length - 2f);
        // The second mark lies 10 s past the end and has to be pulled back to the entry's length
        // at most.
        View.MarkExerciseLoop(length + 10f);
        Assert.True(View.ExerciseLoop.B <= length);
        // Starts 1 s before the end. The 1.5 s that follow reach the end, jump to length - 2 and
        // play half a second more, to about length - 1.5.
        First.soundObject!.audioSource!.time = length - 1f;

        _book.Host.StepSeconds(1.5f);
        Assert.Equal(State.Playing, First.GetState());
        Assert.InRange(TimeOf(First), length - 2f, length - 1f);
    }
}
