using Platform.Core;
using Platform.Focus;
using Platform.InputSystem;

namespace LUMO.Readlet;

/// <summary>
/// The dialog's keyboard: its buttons, the confirm button first and focused as the dialog opens,
/// so Enter answers yes as desktop dialogs do. Over everything but the key map.
/// </summary>
public sealed class DialogFocusScope : Component, IFocusScope
{
    public FocusNavigator? navigator;
    public Focusable? confirm;
    public Focusable? cancel;

    public int FocusPriority => 100;
    public bool IsFocusActive => FeedbackController.IsOpen;
    public bool ArrowsMoveFocus => false;
    public bool SpaceActivates => true;
    public Focusable? DefaultFocus => confirm is { Owner.ActiveSelf: true } ? confirm : cancel;

    protected override void Start() => navigator?.Register(this);

    protected override void OnDestroy() => navigator?.Unregister(this);

    /// <summary>The buttons are named by their labels, which change with every question.</summary>
    public void CollectFocusables(List<Focusable> order)
    {
        var dialog = FeedbackController.instance;
        if (confirm != null)
        {
            confirm.AccessibleName = dialog?.textFieldButtonConfirm?.Text ?? confirm.AccessibleName;
            order.Add(confirm);
        }
        if (cancel != null)
        {
            cancel.AccessibleName = dialog?.textFieldButtonCancel?.Text ?? cancel.AccessibleName;
            order.Add(cancel);
        }
    }

    /// <summary>Enter while the dialog still fades in (its buttons not yet live) answers with the confirm button all the same.</summary>
    public bool HandleKey(Key key, Focusable? focused)
    {
        if (key != Key.Enter || FeedbackController.instance?.buttonConfirmGO is not { ActiveInHierarchy: true }) return false;
        FeedbackController.ClickButtonConfirm();
        return true;
    }

    public void OnFocused(Focusable focused) { }
}
