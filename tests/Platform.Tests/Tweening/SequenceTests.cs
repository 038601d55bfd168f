/*
 * Checks tween sequences by stepping a headless host in frames of 0.1 s and reading two plain
 * fields that the tweens write. xUnit builds a new instance for each test, so both values start at
 * 0 and the journal starts empty. Callbacks write to the journal, which shows when they ran
 * relative to the value changes and to each other.
 */
using Platform.Hosting;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960, frameDuration: 0.1f);
    private readonly List<string> _journal = new();
    private float _a, _b;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Linear easing keeps expected values proportional to time: 10 over 0.2 s is 5 after one
    /// frame.
    /// </summary>
    private Tween A(float to, float duration) => Tweens.To(this, () => _a, v => _a = v, to, duration).SetEase(Ease.Linear);
    private Tween B(float to, float duration) => Tweens.To(null, () => _b, v => _b = v, to, duration).SetEase(Ease.Linear);

    [Fact]
    public void Appended_steps_run_one_after_another_with_intervals_and_callbacks()
    {
        var sequence = Tweens.Sequence()
            .Append(A(10, 0.2f))
            .AppendInterval(0.2f)
            .AppendCallback(() => _journal.Add($"callback a={_a} b={_b}"))
            .Append(B(10, 0.2f));
        sequence.OnComplete(() => _journal.Add("done"));
        // 0.2 s for A, 0.2 s of pause and 0.2 s for B; the callback adds no time.
        Assert.Equal(0.6f, sequence.Duration, 4);

        _host.Step(1);
        Assert.Equal(5, _a, 3);
        // At 0.3 s the sequence is inside the interval: A rests at its end and B has not moved.
        _host.Step(2);
        Assert.Equal(10, _a);
        Assert.Equal(0, _b);
        _host.Step(2);
        Assert.Equal(5, _b, 3);
        _host.Step(1);

        Assert.Equal(10, _b);
        Assert.Equal(["callback a=10 b=0", "done"], _journal);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Inserted_steps_overlap_at_their_times()
    {
        Tweens.Sequence()
            .Insert(0, A(10, 0.4f))
            .Insert(0.2f, B(10, 0.2f))
            .InsertCallback(0.1f, () => _journal.Add("at 0.1"));

        // At 0.3 s A has covered 0.3 / 0.4 of its way, 7.5, while B, begun at 0.2 s, is halfway.
        _host.Step(3);
        Assert.Equal(7.5f, _a, 3);
        Assert.Equal(5, _b, 3);
        Assert.Equal(["at 0.1"], _journal);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_finishes_every_step()
    {
        var sequence = Tweens.Sequence().Append(A(10, 1f)).Append(B(10, 1f)).AppendCallback(() => _journal.Add("end"));
        _host.Step(2);

        sequence.Kill(complete: true);

        Assert.Equal(10, _a);
        Assert.Equal(10, _b);
        Assert.Equal(["end"], _journal);

        // A starts from the 10 left above, so two of ten frames bring it to 8, where a plain kill
        // leaves it.
        var stopped = Tweens.Sequence().Append(A(0, 1f));
        _host.Step(2);
        stopped.Kill();
        _host.Step(5);
        Assert.Equal(8, _a, 3);
    }

    [Fact]
    public void Running_tweens_taken_into_a_sequence_from_a_callback_keep_every_tween_going()
    {
        var first = A(10, 1f);
        var second = Tweens.To(null, () => 0, _ => { }, 1, 1f);
        // A callback in the same frame's walk adopts both running tweens into a new sequence.
        Tweens.Sequence().Insert(0, Tweens.To(null, () => 0, _ => { }, 1, 0.05f)).AppendCallback(() =>
            Tweens.Sequence().Append(first).Append(second));
        // Half a second is exactly the five frames stepped below, so a single skipped update would
        // leave these short.
        var others = Enumerable.Range(0, 3).Select(_ => B(10, 0.5f)).ToList();

        _host.Step(5);

        Assert.All(others, t => Assert.True(t.IsComplete));
        Assert.Equal(10, _b);
        // The adopted tweens now run one after the other, 1 s each, hence 20 frames in all.
        _host.Step(15);
        Assert.True(first.IsComplete && second.IsComplete);
    }
}
