using Platform.Core;
using Platform.InputSystem;


namespace LUMO.UI;

/// <summary>Raised with the pointer on every drag step of a <see cref="ScrollRectExtended"/>.</summary>
public sealed class OnDragging : Event<PointerEventData>;
