/*
 * Tests NGNPanel, whose show and hide are made up of configurable tweens and extensions, and the
 * setter that shares one transition among panels. Tweens and extensions are added first; Placed
 * then puts the panel on a canvas, lets it hide itself and clears the journal. After that the
 * tests step the host by frames of 0.1 seconds and compare open state, alpha, scale and position
 * with the recorded events.
 */
using System.Numerics;
using LUMO.Library.Navigation;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Logging;
using Platform.UI;
using static Lumo.Library.Tests.Navigation.NavigationUi;

namespace Lumo.Library.Tests.Navigation;

public sealed class TransitionPanelTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960, frameDuration: 0.1f);
    private readonly LogCapture _log = new();
    private readonly List<string> _journal = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Listeners are attached before the panel enters the scene, and the journal is emptied after
    /// the first step, so the initial hide leaves no entries.
    /// </summary>
    private NGNPanel Placed(NGNPanel panel)
    {
        panel.ShowStarted.AddListener(() => _journal.Add("show started"));
        panel.ShowCompleted.AddListener(() => _journal.Add("show completed"));
        panel.HideStarted.AddListener(() => _journal.Add("hide started"));
        panel.HideCompleted.AddListener(() => _journal.Add("hide completed"));
        panel.Owner.SetParent(Canvas(_host));
        _host.Step();
        _journal.Clear();
        return panel;
    }

    [Fact]
    public void A_panel_hides_before_its_first_frame_and_opens_only_when_its_longest_tween_with_its_delay_ends()
    {
        // The fade ends at 0.2 seconds and the delayed scale at 0.3 + 0.2 = 0.5. After four steps
        // the alpha is therefore full but the panel not yet open; after six it is open.
        var panel = Placed(Transition(Screen("p"), Fade(0.2f), Scale(0.2f, delay: 0.3f)));
        Assert.False(panel.IsOpen);
        Assert.Equal(0, panel.FadeGroup.Alpha);

        panel.Show();
        Assert.Equal(["show started"], _journal);
        _host.Step(4);
        Assert.False(panel.IsOpen);
        Assert.Equal(1, panel.FadeGroup.Alpha);
        _host.Step(2);
        Assert.True(panel.IsOpen);
        Assert.Equal(["show started", "show completed"], _journal);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void A_hide_closes_the_panel_at_once_and_a_scale_hide_without_animation_still_resets_alpha_and_scale()
    {
        var panel = Placed(Transition(Screen("p"), Scale(0.2f, animateHide: false)));
        panel.Show(false, NavigationDirection.Forward);
        Assert.True(panel.IsOpen);
        // An odd scale is set by hand so that the later value of one can only come from the reset
        // during the hide.
        panel.Transform.LocalScale = new Vector3(3, 3, 3);

        panel.Hide();
        // Closing is reported at the start of the hide, unlike opening, which waits for the end of
        // the show. Interaction stops at once too, before the alpha reaches zero.
        Assert.False(panel.IsOpen);
        Assert.False(panel.FadeGroup.Interactable);
        _host.Step(2);
        Assert.Equal(0, panel.FadeGroup.Alpha);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(["show started", "show completed", "hide started", "hide completed"], _journal);
    }

    [Fact]
    public void A_reversed_slide_enters_from_the_right_going_forward_and_from_the_left_going_back()
    {
        var panel = Placed(Transition(Screen("p"), Slide(reverse: true)));
        var entries = new List<float>();
        foreach (var direction in new[] { NavigationDirection.Forward, NavigationDirection.Back, NavigationDirection.Forward })
        {
            // The position is read before any frame passes, so it is the entry point: one canvas
            // width to the right going forward, to the left going back.
            panel.Show(true, direction);
            entries.Add(panel.Transform.AnchoredPosition.X);
            _host.Step(6);
            Assert.Equal(0, panel.Transform.AnchoredPosition.X);
            // An instant hide closes the panel within the call, so the next round starts from a
            // hidden panel.
            panel.Hide(false, direction);
        }
        Assert.Equal([540f, -540f, 540f], entries);
    }

    [Fact]
    public void Hide_without_arguments_goes_back_and_a_plain_slide_leaves_to_the_right()
    {
        var panel = Placed(Transition(Screen("p"), Slide(reverse: true)));
        panel.Show(false, NavigationDirection.Forward);
        panel.Hide();
        _host.Step(2);
        Assert.InRange(panel.Transform.AnchoredPosition.X, 1, 539);
        _host.Step(4);
        // Once hidden, the panel is put back at its resting position and only its zero alpha keeps
        // it out of sight.
        Assert.Equal(0, panel.Transform.AnchoredPosition.X);
        Assert.Equal(0, panel.FadeGroup.Alpha);
    }

    [Fact]
    public void A_panel_without_tweens_or_setter_has_no_transition_and_says_so()
    {
        var panel = Placed(Screen("bare").AddComponent<NGNPanel>());
        Assert.Contains(NGNPanel.MissingTransitionMessage, _log.Lines(LogLevel.Error));
        // Without a transition there is no initial hide, so the panel counts as open and a later
        // Hide leaves it so.
        Assert.True(panel.IsOpen);
        panel.Hide();
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void Extensions_deactivate_after_hiding_and_refuse_a_sibling_index_beyond_the_siblings()
    {
        var panel = Transition(Screen("p"), Fade(0.1f));
        panel.extensions.Add(new ExtensionParameters { type = ExtensionType.DisableAfterHide, trigger = ExtensionTrigger.AfterHide });
        // The panel is the only child of its canvas, so index 5 is out of range. The error is
        // logged, but the show still goes ahead.
        panel.extensions.Add(new ExtensionParameters { type = ExtensionType.SetSiblingIndex, trigger = ExtensionTrigger.BeforeShow, index = 5 });
        Placed(panel);
        Assert.False(panel.Owner.ActiveSelf);

        panel.Show();
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Contains("Error: Can not set sibling index to a value higher than the number of silblings", _log.Lines(LogLevel.Error));
        _host.Step(3);
        panel.Hide();
        // The AfterHide trigger waits for the fade, so the object stays active through the call
        // and is switched off only some frames later.
        Assert.True(panel.Owner.ActiveSelf);
        _host.Step(3);
        Assert.False(panel.Owner.ActiveSelf);
    }

    [Fact]
    public void A_setter_hands_its_transition_to_every_panel_but_those_that_keep_their_own()
    {
        var canvas = Canvas(_host);
        var shared = Screen("shared");
        var sharedPanel = shared.AddComponent<NGNPanel>();
        var own = Screen("own");
        var ownPanel = Transition(own, Fade());
        ownPanel.OverrideTransition = true;
        // The shared panel is inactive when the setter arrives, which proves that the setter
        // reaches inactive objects as well.
        shared.SetActive(false);
        shared.SetParent(canvas);
        own.SetParent(canvas);
        var setterObject = new SceneObject("setter");
        var setter = setterObject.AddComponent<NGNTransitionSetter>();
        setter.tweens.Add(Fade(0.2f));
        setterObject.SetParent(canvas);
        _host.Step();

        // Same compares references: the panel holds the setter's own transition object, not an
        // equal copy.
        Assert.Same(setter.Transition, sharedPanel.OwnTransition);
        Assert.NotSame(setter.Transition, ownPanel.OwnTransition);
        // Without this check, a panel with no transition at all would also pass the line above.
        Assert.NotNull(ownPanel.OwnTransition);
    }
}
