using Platform.Core;
using Platform.InputSystem;


namespace LUMO.UI;

/// <summary>Raised with the pointer when a drag of a <see cref="ScrollRectExtended"/> begins.</summary>
public sealed class OnDragStart : Event<PointerEventData>;
