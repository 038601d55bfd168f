using Platform.Core;
using Platform.InputSystem;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// One line of a playing entry's text. A click asks to hear the entry from the line's start; a
/// drag is not taken, so it still moves the list. It takes the press too: a click belongs to
/// the object that took its press, and that must be the line, not the entry around it.
/// </summary>
public class TextLineRow : Component, IPointerDownHandler, IPointerClickHandler
{
    public Label? label;
    public int index;
    public Action<int>? onClicked;

    void IPointerDownHandler.OnPointerDown(PointerEventData e) { }

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => onClicked?.Invoke(index);
}
