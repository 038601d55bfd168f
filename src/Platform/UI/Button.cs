using Platform.Core;
using Platform.InputSystem;

namespace Platform.UI;

/// <summary>A control that raises <see cref="OnClick"/> when tapped while interactable.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Event OnClick { get; } = new();

    public void OnPointerDown(PointerEventData e) => IsPressed = IsInteractable();
    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button as a tap would (also for keyboard shortcuts).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
