/*
 * Follows the about panel and the dialog through opening and closing, and checks what the scene
 * shows at its start. xUnit creates the class anew for each test, so each one gets its own started
 * scene through the harness. IsOpen is read straight after a tap or key, while fades need further
 * frames, which StepPastFade or StepUntil supplies.
 */
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Scenes;
using Platform.UI;

namespace Readlet.Tests.Scenes;

/// <summary>The main scene as the app starts it, driven by taps and the back key.</summary>
public sealed class MainSceneTests : IDisposable
{
    private readonly MainSceneHarness _main = new();

    private HeadlessHost Host => _main.Host;
    private Scene Scene => _main.Scene;
    private SceneObject Find(string name) => _main.Find(name);
    private PanelAboutController About => _main.About;

    [Fact]
    public void The_scene_starts_at_the_shelf_with_its_status_text_and_no_back_button()
    {
        Assert.Equal(MainSceneBuilder.SceneName, Scene.Name);
        Assert.Equal(Language.GetText("addIssue"), Find("StatusLabel").GetComponent<Label>()!.Text);
        // The comparison above would also hold if both texts were empty; this rules that out.
        Assert.False(string.IsNullOrEmpty(Find("StatusLabel").GetComponent<Label>()!.Text));
        Assert.True(Find("Shelf").ActiveInHierarchy);
        Assert.False(Find("ButtonBack").ActiveSelf);
        Assert.False(About.Owner.ActiveSelf);
        Assert.NotNull(FeedbackController.instance);
        Assert.NotNull(ObjectPool.instance);
    }

    [Fact]
    public void The_information_button_opens_the_panel_at_its_top_and_the_back_key_closes_it()
    {
        Host.Tap(Find("ButtonInfo"));

        Assert.True(About.IsOpen);
        Assert.True(Find("ButtonBack").ActiveSelf);
        Assert.True(Host.StepUntil(() => About.fadeGroup!.Alpha == 1f, 60));
        // One more frame runs after the fade reaches full, before the shelf behind the panel is
        // checked as switched off.
        Host.Step();
        Assert.False(Find("Shelf").ActiveSelf);
        _main.AssertShowsTopOfText();
        Assert.Equal(Theme.SampleProductName, Find("AppName").GetComponent<Label>()!.Text);
        Assert.Equal($"Version {Host.Engine.App.Version} (Funktionsstand 1)", Find("Version").GetComponent<Label>()!.Text);
        Assert.StartsWith("Diese App", Find("AboutText").GetComponent<Label>()!.Text);

        Host.PressKey(Key.Escape);

        Assert.False(About.IsOpen);
        // The shelf has to be back at once, while the panel's own object may stay active as it
        // fades; the last line allows up to 60 steps for that.
        Assert.True(Find("Shelf").ActiveSelf);
        Assert.False(Find("ButtonBack").ActiveSelf);
        Assert.True(Host.StepUntil(() => !About.Owner.ActiveSelf, 60));
    }

    [Fact]
    public void The_information_button_and_the_header_back_button_both_close_the_panel_again()
    {
        Host.Tap(Find("ButtonInfo"));
        _main.StepPastFade();
        // The same button works as a toggle: this second tap has to close the panel.
        Host.Tap(Find("ButtonInfo"));
        Assert.False(About.IsOpen);
        _main.StepPastFade();

        Host.Tap(Find("ButtonInfo"));
        _main.StepPastFade();
        Host.Tap(Find("ButtonBack"));
        Assert.False(About.IsOpen);
        _main.StepPastFade();
        Assert.False(About.Owner.ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_the_dialog_before_the_panel_under_it()
    {
        Host.Tap(Find("ButtonInfo"));
        _main.StepPastFade();
        FeedbackController.SetTextMessage("", Language.GetText("confirmRemove"));
        FeedbackController.SetTextButtonConfirm(Language.GetText("yes"));
        FeedbackController.SetTextButtonCancel(Language.GetText("no"));
        // The dialog is opened over the panel, so that both could take the next Escape.
        FeedbackController.Open(false);
        _main.StepPastFade();

        Host.PressKey(Key.Escape);

        Assert.False(FeedbackController.IsOpen);
        Assert.True(About.IsOpen);
        // No step past the fade is needed here: the dialog already counts as closed, so this
        // second press goes to the panel.
        Host.PressKey(Key.Escape);
        Assert.False(About.IsOpen);
    }

    [Fact]
    public void The_dialog_box_holds_its_texts_and_buttons()
    {
        FeedbackController.SetTextMessage("Speicher voll", Language.GetText("ERRORMESSAGE_DISK_FULL"));
        FeedbackController.SetTextButtonConfirm(Language.GetText("yes"));
        FeedbackController.SetTextButtonCancel(Language.GetText("no"));
        FeedbackController.Open(false);
        _main.StepPastFade();

        var box = Find("Box").Transform.WorldRect;
        foreach (var name in new[] { "Headline", "Message", "ButtonConfirm", "ButtonCancel" })
        {
            var part = Find(name).Transform.WorldRect;
            // All four edges are compared, with half a unit of slack for rounding.
            Assert.True(part.xMin >= box.xMin - 0.5f && part.xMax <= box.xMax + 0.5f && part.yMin >= box.yMin - 0.5f && part.yMax <= box.yMax + 0.5f,
                $"{name} {part} lies inside the box {box}");
        }
        // Left edge is compared against right edge, so the two buttons may not overlap either.
        Assert.True(Find("ButtonConfirm").Transform.WorldRect.xMin > Find("ButtonCancel").Transform.WorldRect.xMax, "confirm sits right of cancel");
    }

    public void Dispose() => _main.Dispose();
}
