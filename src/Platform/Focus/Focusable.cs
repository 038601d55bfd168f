using Platform.Core;
using Platform.UI;

namespace Platform.Focus;

/// <summary>
/// A control that the keyboard can reach: its name (what a control without text is called, shown
/// as the ring's tooltip and the base a screen-reader bridge would use) and what activating it
/// does. Without an action of its own it presses the <see cref="Button"/> on its object.
/// </summary>
public sealed class Focusable : Component
{
    /// <summary>What the control is called (a cover: its book's title; a button: what it does).</summary>
    public string AccessibleName = "";
    /// <summary>What Enter or Space does; none: the button on the same object is pressed.</summary>
    public Action? onActivate;
    /// <summary>Row and column on a grid, set by the screen that lays the grid out; -1 off a grid.</summary>
    public int gridRow = -1;
    public int gridColumn = -1;

    /// <summary>Whether the keyboard can go here now: shown, and not switched off by a fade group or the button's own switch.</summary>
    public bool CanFocus
    {
        get
        {
            if (IsDestroyed || !IsActiveAndEnabled || !Owner.ActiveInHierarchy) return false;
            var button = Owner.GetComponent<Selectable>();
            return button != null ? button.IsInteractable() : FadeGroup.AllowsInteraction(Owner);
        }
    }

    public bool OnGrid => gridRow >= 0 && gridColumn >= 0;

    /// <summary>Does what a tap on the control does. Main thread.</summary>
    public void Activate()
    {
        if (!CanFocus) return;
        if (onActivate != null) onActivate();
        else Owner.GetComponent<Button>()?.Press();
    }
}
