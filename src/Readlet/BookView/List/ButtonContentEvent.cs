using Platform.Core;


namespace LUMO.Readlet;

/// <summary>Raised with the content button that was pressed or clicked.</summary>
public sealed class ButtonContentEvent : Event<ButtonContent>;
