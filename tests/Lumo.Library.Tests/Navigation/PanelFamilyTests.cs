/*
 * Tests the panel types that animate themselves: fading, side-sliding, scaling and moving panels,
 * and a container that drives others. A test configures a panel, passes it to Placed to enter the
 * scene and settle, then calls Show or Hide and steps the headless host. The shared journal
 * records completion events in order, which shows whether an event came within a call or only
 * after some frames.
 */
using System.Numerics;
using LUMO.Library.Navigation;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Timing;
using Platform.UI;
using static Lumo.Library.Tests.Navigation.NavigationUi;

namespace Lumo.Library.Tests.Navigation;

public sealed class PanelFamilyTests : IDisposable
{
    /// <summary>
    /// A step lasts 0.1 seconds, so step counts are durations, and the width of 540 is the distance
    /// of a full side slide.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 960, frameDuration: 0.1f);
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Set IsOpenOnStart before calling this, because the step lets the panel take its start state.
    /// Events from that are cleared, so the journal holds only what the test itself causes.
    /// </summary>
    private T Placed<T>(T panel, SceneObject? parent = null) where T : Panel
    {
        panel.ShowCompleted.AddListener(() => _journal.Add($"{panel.Name} shown"));
        panel.HideCompleted.AddListener(() => _journal.Add($"{panel.Name} hidden"));
        panel.Owner.SetParent(parent ?? Canvas(_host));
        _host.Step();
        _journal.Clear();
        return panel;
    }

    [Fact]
    public void A_fading_panel_starts_closed_and_inactive_and_fades_open_in_unscaled_time()
    {
        var panel = Placed(Screen("fade").AddComponent<PanelFadeAlpha>());
        Assert.False(panel.IsOpen);
        Assert.False(panel.Owner.ActiveSelf);

        // With scaled time stopped, only a tween on unscaled time can move the alpha. IsOpen turns
        // true at the call, well before the fade ends.
        Time.TimeScale = 0;
        panel.Show();
        Assert.True(panel.IsOpen);
        _host.Step(2);
        Assert.InRange(panel.Owner.GetComponent<FadeGroup>()!.Alpha, 0.1f, 0.99f);
        _host.Step(3);
        Assert.Equal(["fade shown"], _journal);
    }

    [Fact]
    public void Hide_without_arguments_goes_forward_and_an_interrupted_slide_finishes_before_the_next_one()
    {
        var obj = Screen("slide");
        var panel = obj.AddComponent<PanelSlideToSide>();
        panel.IsOpenOnStart = true;
        Placed(panel);

        panel.Hide();
        _host.Step(2);
        Assert.True(panel.Transform.AnchoredPosition.X < 0);
        Assert.NotNull(obj.Find("Fader"));
        // Showing during a hide first completes that hide within the call: the panel jumps to -540
        // and reports hidden before the show begins. Going back, the show also enters from -540,
        // the left side.
        panel.Show(true, NavigationDirection.Back);
        Assert.Equal(["slide hidden"], _journal);
        Assert.Equal(-540, panel.Transform.AnchoredPosition.X);
        _host.Step(5);
        Assert.Equal(["slide hidden", "slide shown"], _journal);
        Assert.Equal(0, panel.Transform.AnchoredPosition.X);
        Assert.Null(obj.Find("Fader"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_side_sliding_panel_refuses_detached_navigation(bool show)
    {
        var panel = Screen("slide").AddComponent<PanelSlideToSide>();
        // The panel starts in the opposite state, so the call asks for a real change.
        panel.IsOpenOnStart = !show;
        Placed(panel);
        _host.Step();
        Assert.Throws<NotImplementedException>(() =>
        {
            if (show) panel.Show(true, NavigationDirection.Detached);
            else panel.Hide(true, NavigationDirection.Detached);
        });
    }

    [Fact]
    public void A_scaling_panel_without_time_reports_its_hide_within_the_call()
    {
        var panel = Screen("scale").AddComponent<PanelScale>();
        panel.IsOpenOnStart = true;
        Placed(panel);

        // No frame is stepped after this call, so the event, the deactivation and the zero scale
        // must come from the call itself.
        panel.Hide(false);
        Assert.Equal(["scale hidden"], _journal);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }

    [Fact]
    public void A_container_shows_its_panels_with_itself_in_its_own_time()
    {
        var container = Placed(Screen("container").AddComponent<PanelContainer>());
        container.OverrideTweenTime = true;
        container.TweenTimeOverride = 0.2f;
        var a = Placed(Screen("a").AddComponent<PanelFadeAlpha>(), container.Owner);
        var b = Placed(Screen("b").AddComponent<PanelScale>(), container.Owner);
        container.SubPanels = [a, b];

        container.Show(false, NavigationDirection.Forward);
        Assert.True(a.IsOpen && b.IsOpen);
        // The sub-panels first take their closed start state as the container's object comes alive.
        Assert.Equal(["a hidden", "b hidden", "a shown", "b shown", "container shown"], _journal);
        _journal.Clear();

        container.Hide();
        // The container passes its 0.2 seconds on to the sub-panel, so three steps are enough to
        // finish. It reports its own hide after theirs.
        Assert.Equal(0.2f, a.TweenTimeInUse);
        _host.Step(3);
        Assert.False(a.IsOpen || b.IsOpen);
        Assert.Equal(["a hidden", "b hidden", "container hidden"], _journal);
    }

    /// <summary>
    /// On the 540 by 960 canvas the borders lie half a size away, at -480 and -270, while MoveUp
    /// hides a quarter of the height down, at -240.
    /// </summary>
    [Theory]
    [InlineData(MovementMode.MoveUp, 0, -240)]
    [InlineData(MovementMode.BottomBorder, 0, -480)]
    [InlineData(MovementMode.LeftBorder, -270, 0)]
    public void A_moving_panel_hides_towards_its_border(MovementMode mode, float x, float y)
    {
        var obj = Screen("move");
        // With both anchors in the centre, the size is fixed by SizeDelta and the position counts
        // from the middle of the canvas.
        obj.Transform.AnchorMin = obj.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        obj.Transform.SizeDelta = new Vector2(540, 960);
        var panel = obj.AddComponent<PanelMoveInOut>();
        panel.MovementMode = mode;
        panel.IsOpenOnStart = true;
        Placed(panel);
        _host.Step();
        panel.Hide();
        _host.Step(5);
        Assert.Equal(new Vector2(x, y), panel.Transform.AnchoredPosition);
    }
}
