using Platform.Core;
using Platform.InputSystem;


namespace LUMO.UI;

/// <summary>Raised with the pointer when a drag of a <see cref="ScrollRectExtended"/> ends.</summary>
public sealed class OnDragEnd : Event<PointerEventData>;
