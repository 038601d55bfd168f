/*
 * Checks single tweens: easing, delay, real time, killing, the ready-made UI tweens and chaining.
 * Each test starts a tween, steps the headless host by a counted number of 0.1 s frames and
 * compares the value with the one worked out for that moment. Most of them animate one float field
 * through a helper; the UI tests build scene objects and read their properties instead. Final
 * values are compared without tolerance where a tween must land exactly on its target.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Timing;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    // Ten frames a second keeps the arithmetic readable.
    private readonly HeadlessHost _host = new(540, 960, frameDuration: 0.1f);
    private float _value;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The test instance is passed as the tween's target, and no easing is set, so a caller that
    /// needs proportional values has to ask for linear.
    /// </summary>
    private Tween Animate(float to, float duration) => Tweens.To(this, () => _value, v => _value = v, to, duration);

    [Fact]
    public void The_default_easing_slows_towards_the_end_and_lands_exactly()
    {
        var tween = Animate(100, 1f);
        _host.Step(5);
        // Out-quad: half the time covers three quarters of the way.
        Assert.Equal(75f, _value, 3);
        Assert.Equal(Ease.OutQuad, tween.Ease);

        _host.Step(5);
        Assert.Equal(100f, _value);
        Assert.True(tween.IsComplete);
        // A finished tween leaves the engine's list, so the count is back to zero.
        Assert.Equal(0, _host.Engine.Tweens.Count);
    }

    /// <summary>
    /// At half time t is 0.5: in-quad gives 0.5² = 0.25, and out-cubic gives 1 − 0.5³ = 0.875 of
    /// the way to 100.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 50f)]
    [InlineData(Ease.InQuad, 25f)]
    [InlineData(Ease.InOutQuad, 50f)]
    [InlineData(Ease.OutCubic, 87.5f)]
    public void Other_easings_shape_the_way(Ease ease, float atHalfTime)
    {
        Animate(100, 1f).SetEase(ease);
        _host.Step(5);
        Assert.Equal(atHalfTime, _value, 3);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_taken_when_it_ends()
    {
        var done = 0;
        Animate(100, 0.5f).SetDelay(0.3f).SetEase(Ease.Linear).OnComplete(() => done++);
        _host.Step(2);
        // Changed by someone else during the delay: the tween starts from here.
        _value = 50;
        // The third frame uses up the 0.3 s delay exactly, leaving no time for motion, so the
        // value stays at 50.
        _host.Step(1);
        Assert.Equal(50, _value);

        // One of five frames over the remaining distance: 50 + (100 − 50) × 0.2 = 60.
        _host.Step(1);
        Assert.Equal(60, _value, 3);
        // Stepping well past the end shows that completion is reported once and not again on later
        // frames.
        _host.Step(10);
        Assert.Equal(100, _value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_time_scale_is_zero()
    {
        // Set before both tweens start, so the scaled one gets no time at all and its elapsed time
        // stays exactly 0.
        Time.TimeScale = 0;
        var scaled = Animate(1, 0.5f);
        var realTime = Tweens.To(null, () => 0, _ => { }, 1, 0.5f).SetUpdate(realTime: true);

        _host.Step(5);

        Assert.True(realTime.IsComplete);
        Assert.False(scaled.IsComplete);
        Assert.Equal(0, scaled.Elapsed);
    }

    [Fact]
    public void Killing_stops_where_it_is_unless_asked_to_complete()
    {
        var completed = new List<string>();
        var stopped = Animate(100, 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("stopped"));
        _host.Step(3);
        stopped.Kill();
        // Three more frames after the kill would have reached 60; the value must still be 30, and
        // "stopped" must not show up in the list checked below.
        _host.Step(3);
        Assert.Equal(30, _value, 3);
        Assert.True(stopped.IsKilled);

        var other = new object();
        var otherValue = 0f;
        Tweens.To(other, () => otherValue, v => otherValue = v, 10, 1f).OnComplete(() => completed.Add("first"));
        Tweens.To(other, () => otherValue, v => otherValue = v, 10, 2f).OnComplete(() => completed.Add("second"));
        _host.Step();

        // Killing by target reaches both tweens made for that object and returns how many there
        // were. Completing them runs their callbacks in the order they were created, although
        // their durations differ.
        Assert.Equal(2, Tweens.Kill(other, complete: true));
        Assert.Equal(10, otherValue);
        Assert.Equal(["first", "second"], completed);
        // The first kill removed both, so nothing is left to count.
        Assert.Equal(0, Tweens.Kill(other));
    }

    [Fact]
    public void The_tweens_of_the_ui_values_reach_their_targets()
    {
        var canvas = UiTree.Canvas(_host);
        var image = UiTree.Image(canvas, "Image", 0, 0, 10, 10);
        var rect = image.Transform;
        Tweens.AnchorPos(rect, new Vector2(40, 80), 0.5f);
        // Runs together with the tween above on the same X; both aim at 40, so they agree at the
        // end.
        Tweens.AnchorPosX(rect, 40, 0.5f);
        Tweens.Size(rect, new Vector2(30, 20), 0.5f);
        Tweens.Scale(rect, 2f, 0.5f);
        Tweens.Alpha(image, 0.25f, 0.5f);
        // Delay and duration add up to 0.5 s, so this ends in the same frame as the alpha tween
        // above. The expected alpha of 1 shows that the colour tween, created later, has the last
        // word.
        Tweens.Color(image, new Color(1, 0, 0, 1), 0.2f).SetDelay(0.3f);

        _host.Step(5);

        Assert.Equal(new Vector2(40, 80), rect.AnchoredPosition);
        Assert.Equal(new Vector2(30, 20), rect.SizeDelta);
        Assert.Equal(new Vector3(2, 2, 2), rect.LocalScale);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
    }

    [Fact]
    public void A_tween_on_a_destroyed_component_stops_without_touching_it()
    {
        var obj = _host.Add(new SceneObject("Faded"));
        var group = obj.AddComponent<FadeGroup>();
        var tween = Tweens.Fade(group, 0, 1f);
        _host.Step(2);
        obj.Destroy();
        _host.Step(2);
        // Read two frames after the destroy, so the check covers the ten frames that follow, in
        // which a live fade would go on lowering the alpha.
        var left = group.Alpha;
        _host.Step(10);

        Assert.True(tween.IsKilled);
        Assert.Equal(left, group.Alpha);
    }

    [Fact]
    public void A_completion_callback_can_chain_the_next_tween()
    {
        Animate(10, 0.2f).OnComplete(() => Animate(0, 0.2f).SetEase(Ease.Linear));
        // The second frame completes the first tween and its callback creates the next, which does
        // not advance in that same frame: the value is still 10. One frame later it is halfway
        // back, at 5.
        _host.Step(2);
        Assert.Equal(10, _value);
        _host.Step(1);
        Assert.Equal(5, _value, 3);
        _host.Step(1);
        Assert.Equal(0, _value);
    }
}
