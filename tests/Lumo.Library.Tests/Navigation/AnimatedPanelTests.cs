/*
 * Checks that a PanelAnimation steers an Animator through two parameters: a switch for open or
 * closed, and a speed that is one divided by the panel's time. Two states fade a group in and out,
 * and the test advances frames of 0.1 s to compare the alpha with the expected progress.
 */
using LUMO.Library.Navigation;
using Platform.Animation;
using Platform.App;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;

namespace Lumo.Library.Tests.Navigation;

public sealed class AnimatedPanelTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDuration: 0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The overridden time of 0.5 s gives a speed of 1 / 0.5 = 2, so a frame advances the clip by
    /// 0.1 × 2 = 0.2. Three frames reach 0.6 and two more reach 1.
    /// </summary>
    [Fact]
    public void An_animated_panel_drives_its_animator_with_the_open_switch_and_one_over_its_time()
    {
        var obj = NavigationUi.Screen("animated");
        var animator = obj.AddComponent<Animator>();
        var group = obj.GetComponent<FadeGroup>()!;
        var hidden = new AnimatorState("Hidden", new AnimationClip("fade out", t => group.Alpha = 1 - t)) { SpeedParameter = PanelAnimation.AnimationTimeParameter };
        var shown = new AnimatorState("Shown", new AnimationClip("fade in", t => group.Alpha = t)) { SpeedParameter = PanelAnimation.AnimationTimeParameter };
        hidden.When(PanelAnimation.IsOpenParameter, true, shown);
        shown.When(PanelAnimation.IsOpenParameter, false, hidden);
        animator.SetEntryState(hidden);
        var panel = obj.AddComponent<PanelAnimation>();
        panel.OverrideTweenTime = true;
        panel.TweenTimeOverride = 0.5f;
        obj.SetParent(Scene3D.Canvas(_host));
        _host.Step();
        Assert.False(panel.IsOpen);
        Assert.Equal(0, group.Alpha);

        panel.Show();
        Assert.True(panel.IsOpen);
        Assert.Equal(2f, animator.GetFloat("AnimationTime"));
        Assert.True(animator.GetBool("IsOpen"));
        _host.Step(3);
        Assert.Equal(0.6f, group.Alpha, 3);
        _host.Step(2);
        Assert.Equal(1, group.Alpha);

        // Hiding without animation uses the largest float as speed, so the fade out is complete
        // after a single frame.
        panel.Hide(false);
        Assert.Equal(float.MaxValue, animator.GetFloat("AnimationTime"));
        _host.Step();
        Assert.Equal(0, group.Alpha);
    }
}
