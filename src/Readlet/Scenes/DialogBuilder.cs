/*
 * Builds the dialog once, closed, and returns the FeedbackController that fills and opens it. The
 * controller sits on the root, while backdrop and box hang under a separate panel object that
 * carries the fade. DialogButton makes the two buttons' shapes, and Build adds their click
 * handling, hover and focus names. Clicks go to handlers named on the FeedbackController type,
 * while texts and buttons are reached through references on the instance.
 */
using System.Numerics;
using LUMO.UI;
using Platform.Core;
using Platform.Layout;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The modal dialog: a dark backdrop over everything that catches clicks outside, and a white
/// box with headline, message and right-aligned buttons (confirm filled, cancel as text).
/// </summary>
public static class DialogBuilder
{
    /// <summary>
    /// The navigator is optional and is passed on to the focus scope as it comes, null included.
    /// Create the dialog after the other children of the parent if it is to lie over them.
    /// </summary>
    public static FeedbackController Build(SceneObject parent, Theme theme, Platform.Focus.FocusNavigator? navigator = null)
    {
        var root = UiFactory.Create("Dialog", parent);
        UiFactory.Stretch(root);
        var dialog = root.AddComponent<FeedbackController>();

        var panelObj = UiFactory.Create("DialogPanel", root);
        UiFactory.Stretch(panelObj);
        var group = panelObj.AddComponent<FadeGroup>();

        // Comes before the box, so that the box lies above it and the backdrop receives just the
        // clicks beside the box.
        var backdrop = UiFactory.Create("Backdrop", panelObj);
        UiFactory.Stretch(backdrop);
        UiFactory.AddImage(backdrop, Theme.Backdrop);
        backdrop.AddComponent<Button>().OnClick.AddListener(FeedbackController.ClickOutside);

        var box = UiFactory.Create("Box", panelObj);
        // The height of 200 is a starting value; the stack below fits the box to its content.
        UiFactory.At(box, new Vector2(0.5f, 0.5f), new Vector2(Theme.DialogWidth, 200));
        // The box is a raycast target without a handler, so a tap on it never reaches the backdrop.
        UiFactory.AddImage(box, Color.white, Theme.DialogCornerRadius);
        box.AddComponent<WidthWithinParent>().designedWidth = Theme.DialogWidth;
        // Headline, message and button row are created as bands at the same top edge. This stack
        // sets them one below another, 8 apart, in the order in which they are created.
        var stack = box.AddComponent<StackLayout>();
        stack.Padding = Theme.DialogPadding;
        stack.Spacing = 8;
        stack.FitContent = true;

        var headline = UiFactory.Create("Headline", box);
        UiFactory.TopBand(headline, 48, left: Theme.DialogPadding, right: Theme.DialogPadding);
        var headlineLabel = UiFactory.AddLabel(headline, "", theme.Bold, Theme.HeadlineSize, Theme.Text);

        var message = UiFactory.Create("Message", box);
        UiFactory.TopBand(message, 48, left: Theme.DialogPadding, right: Theme.DialogPadding);
        var messageLabel = UiFactory.AddLabel(message, "", theme.Regular, Theme.BodySize, Theme.Text);
        messageLabel.LineSpacing = 1.15f;

        var row = UiFactory.Create("Buttons", box);
        UiFactory.TopBand(row, Theme.DialogButtonHeight, left: Theme.DialogPadding, right: Theme.DialogPadding);
        var rowStack = row.AddComponent<StackLayout>();
        rowStack.Direction = Axis.Horizontal;
        rowStack.Spacing = 16;

        // The helper returns object and label separately because the controller needs both: the
        // object to show or hide the button, the label for its text.
        var (confirm, confirmLabel) = DialogButton("ButtonConfirm", row, theme, theme.Brand, Color.white);
        var confirmButton = confirm.AddComponent<Button>();
        confirmButton.OnClick.AddListener(FeedbackController.ClickButtonConfirm);
        // The confirm button is already filled with the brand colour, so its highlight darkens it;
        // the cancel button has no fill and gets a faint brand tint instead.
        UiFactory.AddHover(confirm, confirmButton, new Color(0f, 0f, 0f, 0.15f), 12);
        var (cancel, cancelLabel) = DialogButton("ButtonCancel", row, theme, Color.clear, theme.Brand);
        var cancelButton = cancel.AddComponent<Button>();
        cancelButton.OnClick.AddListener(FeedbackController.ClickButtonCancel);
        UiFactory.AddHover(cancel, cancelButton, theme.Brand.WithAlpha(0.1f), 12);

        var panel = panelObj.AddComponent<Panel>();
        panel.fadeGroup = group;
        panel.openCloseAnimTime = Theme.PanelFadeSeconds;
        // Starts closed, so that neither the box nor the backdrop stands in the way before a
        // message is shown.
        panel.isOpen = false;

        dialog.panel = panel;
        dialog.textFieldHeadline = headlineLabel;
        dialog.textFieldMessage = messageLabel;
        dialog.textFieldButtonConfirm = confirmLabel;
        dialog.textFieldButtonCancel = cancelLabel;
        dialog.buttonConfirmGO = confirm;
        dialog.buttonCancelGO = cancel;

        var focus = root.AddComponent<DialogFocusScope>();
        // The scope gets the navigator and the focus entries of both buttons, which are made here
        // because they need the finished button objects.
        focus.navigator = navigator;
        focus.confirm = FocusBuilder.Add(confirm, KeyboardTexts.Get(KeyboardTexts.NameConfirm));
        focus.cancel = FocusBuilder.Add(cancel, KeyboardTexts.Get(KeyboardTexts.NameCancel));
        return dialog;
    }

    private static (SceneObject, Label) DialogButton(string name, SceneObject row, Theme theme, Color fill, Color textColor)
    {
        var button = UiFactory.Create(name, row);
        UiFactory.At(button, new Vector2(1, 0.5f), new Vector2(FeedbackController.MinButtonWidth, Theme.DialogButtonHeight));
        // Added even when the fill is clear, since the image gives the cancel button its surface
        // for the pointer.
        UiFactory.AddImage(button, fill, 12);
        var labelObj = UiFactory.Create("Label", button);
        UiFactory.At(labelObj, new Vector2(0.5f, 0.5f), new Vector2(48, Theme.DialogButtonHeight));
        var label = UiFactory.AddLabel(labelObj, "", theme.Bold, Theme.ButtonTextSize, textColor, TextAlignment.MiddleCenter);
        // The label starts 48 wide, so a longer caption would break into lines if wrapping were
        // on; without it the text stays on one line.
        label.WordWrap = false;
        return (button, label);
    }
}
