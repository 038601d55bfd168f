/*
 * Builds the dialog on a canvas and checks its sizes, callbacks and fades. FeedbackController is
 * used through static members that act on the one instance in the scene: a request fills the texts
 * and callback slots, Open shows it, and a button, the back key or an allowed click outside calls
 * its slot and starts closing. The slots are emptied when closing starts, whereas the panel stays
 * active until the fade is over. Callbacks write into _calls, so its content shows what ran and in
 * which order.
 */
using System.Numerics;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;

namespace Readlet.Tests.Shell;

/// <summary>The dialog as the main scene builds it, driven through its class-level operations and by taps.</summary>
public sealed class FeedbackControllerTests : IDisposable
{
    private readonly ShellEnvironment _env = new();
    private readonly FeedbackController _dialog;
    private readonly List<string> _calls = new();

    public FeedbackControllerTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        _dialog = DialogBuilder.Build(canvas, Theme.Sample());
        Host.Add(canvas);
        // One step lets the new scene objects start up before a test uses the static members.
        Host.Step();
    }

    private HeadlessHost Host => _env.Host;
    private SceneObject Box => _dialog.panel!.Owner.Find("Box")!;

    /// <summary>
    /// Fills the slots one at a time, as a caller of the single setters would, and does not go
    /// through FeedbackController.Ask, which has tests of its own. Null data is recorded as
    /// "confirm:" with nothing behind the colon.
    /// </summary>
    private void Ask(string message, bool clickOutside = false, object? data = null)
    {
        FeedbackController.SetTextMessage("", message);
        FeedbackController.SetTextButtonConfirm("Ja");
        FeedbackController.SetTextButtonCancel("Nein");
        FeedbackController.dataForEvents = data;
        FeedbackController.onButtonConfirm = d => _calls.Add($"confirm:{d}");
        FeedbackController.onButtonCancel = () => _calls.Add("cancel");
        FeedbackController.onAndroidBackButton = () => _calls.Add("back");
        FeedbackController.Open(clickOutside);
    }

    [Fact]
    public void Without_a_dialog_in_the_scene_requests_are_ignored()
    {
        // Destroying at once clears the instance. From here on each static call must do nothing
        // instead of failing on the missing dialog.
        _dialog.Owner.DestroyImmediate();
        Assert.Null(FeedbackController.instance);

        FeedbackController.SetTextMessage("Titel", "Text");
        FeedbackController.SetTextButtonConfirm("Ja");
        FeedbackController.AddOpenStartHandler(() => _calls.Add("openStart"));
        FeedbackController.Open(true);
        FeedbackController.ClickOutside();

        Assert.False(FeedbackController.IsOpen);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// 64 is the least width of a visible button. The 0 in the second row is not compared, because
    /// the width is checked only when there is a text.
    /// </summary>
    [Theory]
    [InlineData("J", 64f)]
    [InlineData("", 0f)]
    public void A_short_label_still_gives_a_64_unit_button_and_an_empty_one_hides_it(string text, float expectedWidth)
    {
        FeedbackController.SetTextButtonConfirm(text);

        Assert.Equal(text.Length > 0, _dialog.buttonConfirmGO!.ActiveSelf);
        if (text.Length > 0) Assert.Equal(expectedWidth, _dialog.buttonConfirmGO.Transform.rect.width);
    }

    [Fact]
    public void A_label_of_preferred_width_100_2_gives_a_101_label_and_a_117_button()
    {
        var label = _dialog.textFieldButtonCancel!;
        label.Text = "Abbrechen";
        // Scales the font until the text measures 100.2 units, which works as long as width grows
        // in proportion to font size; the next assertion confirms it. The label is then rounded up
        // to 101, and the button adds 16 to make 117.
        label.FontSize *= 100.2f / label.PreferredWidth;
        Assert.Equal(100.2f, label.PreferredWidth, 0.001f);

        FeedbackController.SetTextButtonCancel("Abbrechen");

        Assert.True(_dialog.buttonCancelGO!.ActiveSelf);
        Assert.Equal(101f, label.Transform.rect.width);
        Assert.Equal(117f, _dialog.buttonCancelGO.Transform.rect.width);
    }

    [Fact]
    public void Open_sizes_headline_and_message_to_their_text_and_an_empty_headline_stays_hidden_and_unsized()
    {
        var headline = _dialog.textFieldHeadline!;
        var message = _dialog.textFieldMessage!;
        // Taken before any text is set, to show that an empty headline keeps the height it had in
        // the scene.
        var sceneHeight = headline.Transform.rect.height;

        FeedbackController.SetTextMessage("", "Eine Zeile");
        FeedbackController.Open(false);
        Assert.False(headline.Owner.ActiveSelf);
        Assert.Equal(sceneHeight, headline.Transform.rect.height);
        // The height is rounded up to a whole unit and gets 20 more: a preferred height of 43.2
        // would give 64.
        Assert.Equal(MathF.Ceiling(message.PreferredHeight) + 20, message.Transform.rect.height);

        FeedbackController.SetTextMessage("Speicher voll", "Eine sehr lange Meldung, die über mehrere Zeilen läuft, weil sie nicht in eine einzige Zeile des Dialogs passt.");
        FeedbackController.Open(false);
        Assert.True(headline.Owner.ActiveSelf);
        Assert.Equal(MathF.Ceiling(headline.PreferredHeight) + 20, headline.Transform.rect.height);
        Assert.True(message.GetLines().Count > 1);
        Assert.Equal(MathF.Ceiling(message.PreferredHeight) + 20, message.Transform.rect.height);
    }

    [Fact]
    public void Confirm_hands_over_the_data_closes_and_clears_every_slot_as_closing_starts()
    {
        Ask("Buch laden?", data: "issue-7");
        _env.StepPastFade();

        FeedbackController.ClickButtonConfirm();

        // These checks run before the fade is stepped. The callback has received its data although
        // the slots are already empty, and only the panel waits for the end of the fade.
        Assert.Equal(["confirm:issue-7"], _calls);
        Assert.False(FeedbackController.IsOpen);
        Assert.Null(FeedbackController.onButtonConfirm);
        Assert.Null(FeedbackController.onButtonCancel);
        Assert.Null(FeedbackController.onAndroidBackButton);
        Assert.Null(FeedbackController.dataForEvents);
        _env.StepPastFade();
        Assert.False(_dialog.panel!.Owner.ActiveSelf);
    }

    [Fact]
    public void Confirm_without_a_callback_just_closes()
    {
        FeedbackController.SetTextMessage("", "Hinweis");
        FeedbackController.Open(false);
        _env.StepPastFade();

        FeedbackController.ClickButtonConfirm();

        Assert.False(FeedbackController.IsOpen);
    }

    [Fact]
    public void A_button_pressed_during_the_fade_out_calls_nothing_and_restarts_the_fade_from_where_it_was()
    {
        var closed = 0;
        FeedbackController.AddCloseCompleteHandler(() => closed++);
        Ask("Löschen?");
        _env.StepPastFade();
        FeedbackController.ClickButtonCancel();
        // With steps of 1/60 s the 0.4 s fade takes 24 steps. 12 + 2 + 20 = 34 steps lie beyond
        // the end of the first fade but only 22 into the second, so a panel that is still active
        // proves the restart.
        Host.Step(12);
        var halfway = _dialog.panel!.fadeGroup!.Alpha;

        FeedbackController.ClickButtonConfirm();
        Host.Step(2);
        // Below the halfway value means that the new fade continues from the present alpha and
        // does not jump back to full.
        Assert.InRange(_dialog.panel.fadeGroup.Alpha, 0.01f, halfway - 0.001f);
        Host.Step(20);
        Assert.True(_dialog.panel.Owner.ActiveSelf, "the second press began a new 0.4 s fade");
        Assert.Equal(0, closed);

        _env.StepPastFade();
        // The first press emptied the slots, so confirm finds nothing to call. The fade that was
        // replaced reports no completion, which leaves a single one.
        Assert.Equal(["cancel"], _calls);
        Assert.Equal(1, closed);
        Assert.False(_dialog.panel.Owner.ActiveSelf);
    }

    /// <summary>
    /// The permission belongs to the request that opened the dialog. Without it the click is
    /// ignored: no callback runs and the dialog stays open.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0], true)]
    [InlineData(true, new[] { "cancel" }, false)]
    public void A_click_outside_counts_as_cancel_only_when_the_request_allowed_it(bool allowed, string[] expectedCalls, bool stillOpen)
    {
        Ask("Frage", clickOutside: allowed);
        _env.StepPastFade();

        FeedbackController.ClickOutside();

        Assert.Equal(expectedCalls, _calls);
        Assert.Equal(stillOpen, FeedbackController.IsOpen);
    }

    [Fact]
    public void The_back_key_calls_its_callback_and_closes()
    {
        Ask("Frage");
        _env.StepPastFade();

        // Back has a slot of its own, so cancel must not be called along with it.
        FeedbackController.ClickAndroidBackButton();

        Assert.Equal(["back"], _calls);
        Assert.False(FeedbackController.IsOpen);
    }

    [Fact]
    public void Reopening_while_open_keeps_the_callbacks_the_new_request_does_not_set()
    {
        Ask("Erste Frage");
        FeedbackController.SetTextMessage("", "Zweite Frage");
        FeedbackController.onButtonCancel = () => _calls.Add("second cancel");
        // Open leaves slots alone that the new request did not set, so confirm still calls the
        // callback of the first question. Callers who want a clean start use
        // FeedbackController.Ask.
        FeedbackController.Open(false);

        Assert.Equal("Zweite Frage", _dialog.textFieldMessage!.Text);
        FeedbackController.ClickButtonConfirm();
        Assert.Equal(["confirm:"], _calls);
    }

    [Fact]
    public void Ask_shows_the_message_without_a_headline_and_hands_its_data_to_confirm()
    {
        // Leaves an old headline behind, which Ask has to clear, or it would show above the new
        // question.
        FeedbackController.SetTextMessage("Alt", "Alte Frage");

        FeedbackController.Ask("Buch laden?", "Ja", "Nein", d => _calls.Add($"confirm:{d}"), () => _calls.Add("cancel"), data: 7);

        Assert.True(FeedbackController.IsOpen);
        Assert.False(_dialog.textFieldHeadline!.Owner.ActiveSelf);
        Assert.Equal("Buch laden?", _dialog.textFieldMessage!.Text);
        Assert.True(_dialog.buttonConfirmGO!.ActiveSelf);
        Assert.True(_dialog.buttonCancelGO!.ActiveSelf);
        // Ask does not let a click outside cancel unless told to, so the dialog is still open for
        // the confirm that follows.
        FeedbackController.ClickOutside();
        Assert.True(FeedbackController.IsOpen);
        FeedbackController.ClickButtonConfirm();
        Assert.Equal(["confirm:7"], _calls);
    }

    [Fact]
    public void Ask_with_one_button_may_let_a_click_outside_close_it_and_drops_the_callbacks_of_the_question_it_replaces()
    {
        Ask("Erste Frage", data: "alt");

        // The null callbacks and the missing data overwrite what the first question left. The
        // click outside then counts as cancel with nothing to call: the dialog closes and _calls
        // stays empty.
        FeedbackController.Ask("Das Buch gibt es nicht.", "", "Schließen", null, null, clickOutsideCancels: true);

        Assert.False(_dialog.buttonConfirmGO!.ActiveSelf);
        Assert.Equal("Schließen", _dialog.textFieldButtonCancel!.Text);
        Assert.Null(FeedbackController.dataForEvents);
        FeedbackController.ClickOutside();
        Assert.Empty(_calls);
        Assert.False(FeedbackController.IsOpen);
    }

    [Fact]
    public void Open_start_and_close_complete_handlers_are_registered_once_and_raised_at_their_moments()
    {
        Action openStart = () => _calls.Add("openStart");
        Action closeComplete = () => _calls.Add("closeComplete");
        FeedbackController.AddOpenStartHandler(openStart);
        // Adding the same delegate twice must count once, or the entry would appear twice in
        // _calls.
        FeedbackController.AddOpenStartHandler(openStart);
        FeedbackController.AddCloseCompleteHandler(closeComplete);
        FeedbackController.AddCloseCompleteHandler(closeComplete);

        FeedbackController.Open(false);
        Assert.Equal(["openStart"], _calls);
        FeedbackController.Close();
        // Five steps are still within the fade, so the close-complete handler must not have run
        // yet.
        Host.Step(5);
        Assert.Equal(["openStart"], _calls);
        _env.StepPastFade();
        Assert.Equal(["openStart", "closeComplete"], _calls);

        // After removal a further Open adds no entry, which shows that the double registration
        // left no second copy behind.
        FeedbackController.RemoveOpenStartHandler(openStart);
        FeedbackController.Open(false);
        Assert.Equal(["openStart", "closeComplete"], _calls);
    }

    [Fact]
    public void Taps_reach_the_buttons_once_open_and_a_tap_on_the_box_is_not_a_click_outside()
    {
        Ask("Buch laden?", clickOutside: true, data: 3);
        // Two steps in, the dialog is still fading, and a tap on the button must have no effect.
        Host.Step(2);
        Host.Tap(_dialog.buttonConfirmGO!);
        Assert.Empty(_calls);

        _env.StepPastFade();
        var boxRect = Box.Transform.WorldRect;
        // This point lies 10 units inside a corner of the box, clear of its edges. It must not
        // count as outside, although clicks outside are allowed here.
        Host.Tap(new Vector2(boxRect.xMin + 10, boxRect.yMax - 10));
        Assert.Empty(_calls);
        Assert.True(FeedbackController.IsOpen);

        Host.Tap(_dialog.buttonConfirmGO!);
        Assert.Equal(["confirm:3"], _calls);

        Ask("Noch einmal?", clickOutside: true);
        _env.StepPastFade();
        // Near the corner of the screen and outside the box, so this tap does count as cancel.
        Host.Tap(new Vector2(5, 5));
        Assert.Equal(["confirm:3", "cancel"], _calls);
    }

    public void Dispose() => _env.Dispose();
}
