using Platform.UI;

namespace LUMO.UI;

/// <summary>
/// Marks an object that reacts to clicks without being a button (an entry of a book's list), so
/// that it takes the hover look and the hand pointer like every button.
/// </summary>
public class HoverSpot : Selectable
{
}
