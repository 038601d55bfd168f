/*
 * Checks the animator's state switching, playback speed and choice of clock. The Door helper
 * builds two states joined by a switch in both directions, whose clips write their progress into
 * one shared field, so that field shows which clip played and how far. Frames last 0.1 seconds,
 * and completed states are recorded in a journal.
 */
using Platform.Animation;
using Platform.Core;
using Platform.Hosting;
using Platform.Timing;

namespace Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDuration: 0.1f);
    private readonly List<string> _journal = new();
    private float _value;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The clips run in opposite directions: at progress 0.1 Closed writes 0.9 and Open writes 0.1.
    /// Both states take their speed from the same parameter.
    /// </summary>
    private Animator Door(out AnimatorState closed, out AnimatorState open)
    {
        var obj = new SceneObject("door");
        var animator = obj.AddComponent<Animator>();
        closed = new AnimatorState("Closed", new AnimationClip("close", t => _value = 1 - t)) { SpeedParameter = "Speed" };
        open = new AnimatorState("Open", new AnimationClip("open", t => _value = t, length: 1f)) { SpeedParameter = "Speed" };
        closed.When("IsOpen", true, open);
        open.When("IsOpen", false, closed);
        animator.SetEntryState(closed);
        animator.SetFloat("Speed", 1);
        animator.StateCompleted.AddListener(s => _journal.Add(s));
        _host.Add(obj);
        return animator;
    }

    [Fact]
    public void A_switch_moves_to_the_next_state_whose_clip_plays_at_the_speed_parameter()
    {
        var animator = Door(out _, out var open);
        _host.Step();
        Assert.Equal(0.9f, _value, 4);

        animator.SetFloat("Speed", 2);
        animator.SetBool("IsOpen", true);
        // The switch and the first advance of the new clip happen in the same frame: 0.1 seconds
        // at speed 2 gives 0.2. Four more frames add 0.8 and complete Open. Closed was left early,
        // so it is not reported.
        _host.Step();
        Assert.Same(open, animator.CurrentState);
        Assert.Equal(0.2f, _value, 4);
        _host.Step(4);
        Assert.Equal(1, _value);
        Assert.Equal(["Open"], _journal);

        animator.SetBool("IsOpen", false);
        // An enormous speed must stop at the clip's end, which gives exactly 0, and complete the
        // state in a single frame.
        animator.SetFloat("Speed", float.MaxValue);
        _host.Step();
        Assert.Equal(0, _value);
        Assert.Equal(["Open", "Closed"], _journal);
    }

    [Fact]
    public void An_animator_on_unscaled_time_plays_while_the_game_time_stands_still()
    {
        var animator = Door(out _, out _);
        animator.UnscaledTime = true;
        Time.TimeScale = 0;
        animator.SetBool("IsOpen", true);
        // Five frames at speed 1 add 0.5 although the scaled time does not move; back on scaled
        // time the value stays put.
        _host.Step(5);
        Assert.Equal(0.5f, _value, 4);
        animator.UnscaledTime = false;
        _host.Step(5);
        Assert.Equal(0.5f, _value, 4);
    }
}
