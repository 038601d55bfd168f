/*
 * Drives a Panel through its open and close fades on a headless host and checks three things
 * together: the alpha, the input flags of its FadeGroup, and the order of its callbacks. MakePanel
 * wires the four callbacks to append to _calls, so comparing that list also proves which callbacks
 * did not run. Time passes only when a test steps the host: a few frames land in the middle of a
 * fade, and StepPastFade runs beyond its end. Reversing or cutting short a fade must drop the
 * completion callback of the one that was interrupted.
 */
using LUMO.UI;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Timing;
using Platform.UI;

namespace Readlet.Tests.Shell;

public sealed class PanelTests : IDisposable
{
    private readonly ShellEnvironment _env = new();
    private readonly List<string> _calls = new();

    private HeadlessHost Host => _env.Host;

    /// <summary>
    /// The fade group, the starting state and the callbacks are all set before the object joins the
    /// host, so the panel already has them when it comes alive.
    /// </summary>
    private Panel MakePanel(bool isOpen = false)
    {
        var obj = new SceneObject("Panel");
        var group = obj.AddComponent<FadeGroup>();
        var panel = obj.AddComponent<Panel>();
        panel.fadeGroup = group;
        panel.isOpen = isOpen;
        panel.onOpenStart = () => _calls.Add("openStart");
        panel.onOpenComplete = () => _calls.Add("openComplete");
        panel.onCloseStart = () => _calls.Add("closeStart");
        panel.onCloseComplete = () => _calls.Add("closeComplete");
        Host.Add(obj);
        return panel;
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 1f)]
    public void A_panel_starts_in_the_state_the_scene_gives_it(bool isOpen, bool active, float alpha)
    {
        var panel = MakePanel(isOpen);
        Host.Step();

        Assert.Equal(active, panel.Owner.ActiveSelf);
        Assert.Equal(alpha, panel.fadeGroup!.Alpha);
        Assert.Equal(isOpen, panel.IsOpen);
        // Taking up the starting state is not an opening or closing, so no callback may run.
        Assert.Empty(_calls);
    }

    [Fact]
    public void Open_catches_input_at_once_and_unlocks_the_controls_when_the_fade_ends()
    {
        var panel = MakePanel();
        Host.Step();
        // The fade runs on real time: a stopped app clock must not hold it up.
        Host.Engine.Clock.TimeScale = 0f;

        panel.Open();

        Assert.True(panel.IsOpen);
        Assert.True(panel.Owner.ActiveSelf);
        // During the opening the panel already stops input from reaching what lies behind it,
        // while its own controls stay locked until the fade ends.
        Assert.True(panel.fadeGroup!.BlocksRaycasts);
        Assert.False(panel.fadeGroup.Interactable);
        Assert.Equal(["openStart"], _calls);

        // StepPastFade needs 26 frames for the whole fade, so 12 frames land near its middle. The
        // wide range avoids tying the test to an exact curve.
        Host.Step(12);
        Assert.InRange(panel.fadeGroup.Alpha, 0.3f, 0.99f);
        Assert.False(panel.fadeGroup.Interactable);

        _env.StepPastFade();
        Assert.Equal(1f, panel.fadeGroup.Alpha);
        Assert.True(panel.fadeGroup.Interactable);
        Assert.Null(panel.openCloseAnimation);
        Assert.Equal(["openStart", "openComplete"], _calls);
    }

    [Fact]
    public void Close_keeps_input_during_the_fade_and_deactivates_the_panel_at_its_end()
    {
        var panel = MakePanel(isOpen: true);
        Host.Step();

        panel.Close();
        Assert.False(panel.IsOpen);
        Assert.Equal(["closeStart"], _calls);
        Host.Step(12);
        Assert.True(panel.Owner.ActiveSelf);
        Assert.True(panel.fadeGroup!.BlocksRaycasts);
        // Closing is not the mirror image of opening: the controls stay interactable until the
        // fade is over, and both flags drop together at the end.
        Assert.True(panel.fadeGroup.Interactable);
        Assert.InRange(panel.fadeGroup.Alpha, 0.01f, 0.7f);

        _env.StepPastFade();
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(0f, panel.fadeGroup.Alpha);
        Assert.False(panel.fadeGroup.BlocksRaycasts);
        Assert.False(panel.fadeGroup.Interactable);
        Assert.Equal(["closeStart", "closeComplete"], _calls);
    }

    [Fact]
    public void Opening_during_the_close_fade_fades_back_in_from_where_it_was()
    {
        var panel = MakePanel(isOpen: true);
        Host.Step();
        panel.Close();
        Host.Step(12);
        // Kept as the baseline: a fade that restarted from 0 would be below this value two frames
        // later.
        var halfway = panel.fadeGroup!.Alpha;

        panel.Open();
        Host.Step(2);
        Assert.True(panel.fadeGroup.Alpha > halfway, "the fade went on from the current alpha towards 1");

        _env.StepPastFade();
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(1f, panel.fadeGroup.Alpha);
        Assert.True(panel.fadeGroup.Interactable);
        // There is no "closeComplete", because the closing fade was replaced before it reached its
        // end.
        Assert.Equal(["closeStart", "openStart", "openComplete"], _calls);
    }

    [Fact]
    public void Closing_during_the_open_fade_never_reports_the_open_as_complete()
    {
        var panel = MakePanel();
        Host.Step();
        panel.Open();
        Host.Step(10);

        panel.Close();
        _env.StepPastFade();

        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(0f, panel.fadeGroup!.Alpha);
        Assert.Equal(["openStart", "closeStart", "closeComplete"], _calls);
    }

    [Fact]
    public void Immediate_open_and_close_finish_at_once_and_stop_a_running_fade()
    {
        var panel = MakePanel();
        Host.Step();

        panel.OpenImmediatly();
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(1f, panel.fadeGroup!.Alpha);
        Assert.True(panel.fadeGroup.Interactable);
        // Both callbacks have run without a single frame being stepped in between.
        Assert.Equal(["openStart", "openComplete"], _calls);

        panel.Close();
        Host.Step(5);
        panel.OpenImmediatly();
        // Had the closing fade survived OpenImmediatly, these frames would let it finish and
        // deactivate the panel.
        _env.StepPastFade();
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(1f, panel.fadeGroup.Alpha);

        // Drops the entries of the steps above, so the last comparison covers CloseImmediatly
        // alone.
        _calls.Clear();
        panel.CloseImmediatly();
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(0f, panel.fadeGroup.Alpha);
        Assert.Equal(["closeStart", "closeComplete"], _calls);
    }

    [Fact]
    public void Controls_of_a_panel_answer_taps_only_once_it_is_fully_open()
    {
        var panel = MakePanel();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // MakePanel has already added the panel to the host as an object of its own; here it moves
        // under the canvas together with the button it is about to get.
        panel.Owner.SetParent(canvas);
        var buttonObj = new SceneObject("Button");
        buttonObj.SetParent(panel.Owner);
        buttonObj.AddComponent<Image>();
        var clicks = 0;
        buttonObj.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Host.Add(canvas);
        Host.Step();

        panel.Open();
        Host.Step(3);
        // Three frames into the fade the controls are still locked, so this tap must not count.
        // The same tap after the fade counts once, which shows that the lock was the reason and
        // not the position.
        Host.Tap(buttonObj);
        Assert.Equal(0, clicks);

        _env.StepPastFade();
        Host.Tap(buttonObj);
        Assert.Equal(1, clicks);
    }

    public void Dispose() => _env.Dispose();
}
