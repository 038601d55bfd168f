using LUMO.UI;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Logging;
using Platform.Spatial;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The app's single modal dialog: optional headline, message, confirm and cancel buttons whose
/// labels are set per request. Requesters talk to it through class-level operations and slots;
/// while no dialog lives in the scene, requests are ignored. Main thread only.
/// </summary>
public sealed class FeedbackController : Component
{
    public delegate void OnConfirm(object? data);
    public delegate void OnCancel();
    public delegate void OnAndroidBackButton();

    /// <summary>Smallest width of a dialog button, so that a one-letter label still gives a comfortable target.</summary>
    public const float MinButtonWidth = 64f;
    /// <summary>Space between a button's label and its left and right edges.</summary>
    public const float ButtonLabelMargin = 8f;
    /// <summary>Room added below a label's measured text height.</summary>
    public const float TextHeightPadding = 20f;

    public Panel? panel;
    public Label? textFieldHeadline;
    public Label? textFieldMessage;
    public Label? textFieldButtonConfirm;
    public Label? textFieldButtonCancel;
    public SceneObject? buttonConfirmGO;
    public SceneObject? buttonCancelGO;
    public readonly Event openStartEvent = new();
    public readonly Event closeCompleteEvent = new();
    public bool clickOutSideAllowed;

    public static FeedbackController? instance;
    public static OnConfirm? onButtonConfirm;
    public static OnCancel? onButtonCancel;
    public static OnAndroidBackButton? onAndroidBackButton;
    public static object? dataForEvents;

    static FeedbackController() => StaticState.OnReset(ResetStatics);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static bool IsOpen => instance?.panel != null && instance.panel.IsOpen;

    public static void AddOpenStartHandler(Action action)
    {
        if (instance == null) return;
        instance.openStartEvent.Listen(action);
    }

    public static void RemoveOpenStartHandler(Action action) => instance?.openStartEvent.RemoveListener(action);

    public static void AddCloseCompleteHandler(Action action)
    {
        if (instance == null) return;
        instance.closeCompleteEvent.Listen(action);
    }

    public static void RemoveCloseCompleteHandler(Action action) => instance?.closeCompleteEvent.RemoveListener(action);

    /// <summary>Sets the headline (hidden when empty or absent) and the message.</summary>
    public static void SetTextMessage(string? headline, string? text)
    {
        if (instance == null) return;
        if (instance.textFieldHeadline != null)
        {
            instance.textFieldHeadline.Text = headline ?? "";
            instance.textFieldHeadline.Owner.SetActive(!string.IsNullOrEmpty(headline));
        }
        if (instance.textFieldMessage != null) instance.textFieldMessage.Text = text ?? "";
    }

    /// <summary>Labels the confirm button; an empty or absent text hides it.</summary>
    public static void SetTextButtonConfirm(string? text)
    {
        if (instance == null) return;
        SetButtonText(instance.buttonConfirmGO, instance.textFieldButtonConfirm, text);
    }

    /// <summary>Labels the cancel button; an empty or absent text hides it.</summary>
    public static void SetTextButtonCancel(string? text)
    {
        if (instance == null) return;
        SetButtonText(instance.buttonCancelGO, instance.textFieldButtonCancel, text);
    }

    public static void SetOnConfirmProperty(object? data) => dataForEvents = data;

    /// <summary>Shows the dialog; with the argument set, a click outside the box counts as cancel.</summary>
    public static void Open(bool clickOutSideAllowedAndTriggerCancel)
    {
        var dialog = instance;
        if (dialog == null) return;
        dialog.clickOutSideAllowed = clickOutSideAllowedAndTriggerCancel;
        // What the reader was told, for support: the log shows every question and error message.
        Log.Info("Dialog: " + dialog.textFieldMessage?.Text);
        if (dialog.panel != null)
        {
            dialog.panel.onCloseStart = dialog.OnPanelCloseStart;
            dialog.panel.onCloseComplete = dialog.OnPanelCloseComplete;
            dialog.panel.Open();
        }
        if (dialog.textFieldHeadline is { Owner.ActiveSelf: true } headline) FitHeightToText(headline);
        if (dialog.textFieldMessage != null) FitHeightToText(dialog.textFieldMessage);
        dialog.openStartEvent.Invoke();
    }

    public static void Close() => instance?.panel?.Close();

    public static void ClickButtonConfirm()
    {
        onButtonConfirm?.Invoke(dataForEvents);
        Close();
    }

    public static void ClickButtonCancel()
    {
        onButtonCancel?.Invoke();
        Close();
    }

    public static void ClickOutside()
    {
        if (instance is { clickOutSideAllowed: true }) ClickButtonCancel();
    }

    public static void ClickAndroidBackButton()
    {
        onAndroidBackButton?.Invoke();
        Close();
    }

    /// <summary>
    /// One whole request in the app's calling order: no headline, <paramref name="message"/>, the
    /// button labels (an empty or absent <paramref name="confirm"/> leaves a single cancel button),
    /// the data for confirm, both callbacks (none: the button just closes), then
    /// <see cref="Open"/>. Every slot is set, so a question that replaces one still showing never
    /// runs the earlier one's callbacks.
    /// </summary>
    public static void Ask(string? message, string? confirm, string? cancel, OnConfirm? onConfirm, OnCancel? onCancel,
        object? data = null, bool clickOutsideCancels = false)
    {
        SetTextMessage("", message);
        SetTextButtonConfirm(confirm);
        SetTextButtonCancel(cancel);
        SetOnConfirmProperty(data);
        onButtonConfirm = onConfirm;
        onButtonCancel = onCancel;
        Open(clickOutsideCancels);
    }

    /// <summary>Width of a button whose label measures <paramref name="preferredLabelWidth"/>: label width and button width.</summary>
    internal static (float label, float button) ButtonWidths(float preferredLabelWidth)
    {
        var label = MathF.Ceiling(preferredLabelWidth);
        return (label, MathF.Max(label + ButtonLabelMargin + ButtonLabelMargin, MinButtonWidth));
    }

    // A request's callbacks must never fire for a later request that did not set its own, so
    // they are dropped as soon as the dialog starts to close.
    private void OnPanelCloseStart()
    {
        Log.Info("Dialog geschlossen");
        ClearRequest();
    }

    private static void ClearRequest()
    {
        onButtonConfirm = null;
        onButtonCancel = null;
        onAndroidBackButton = null;
        dataForEvents = null;
    }

    private void OnPanelCloseComplete() => closeCompleteEvent.Invoke();

    private static void SetButtonText(SceneObject? button, Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
        if (string.IsNullOrEmpty(text))
        {
            button?.SetActive(false);
            return;
        }
        button?.SetActive(true);
        if (label == null) return;
        var (labelWidth, buttonWidth) = ButtonWidths(label.PreferredWidth);
        label.Transform.SetSizeWithCurrentAnchors(Axis.Horizontal, labelWidth);
        button?.Transform.SetSizeWithCurrentAnchors(Axis.Horizontal, buttonWidth);
    }

    private static void FitHeightToText(Label label) =>
        label.Transform.SetSizeWithCurrentAnchors(Axis.Vertical, MathF.Ceiling(label.PreferredHeight) + TextHeightPadding);

    private static void ResetStatics()
    {
        instance = null;
        ClearRequest();
    }
}
