namespace LUMO.Library.Navigation;

/// <summary>Where a moving panel comes from and goes to.</summary>
public enum MovementMode { BottomBorder = 0, TopBorder = 1, MoveUp = 2, RightBorder = 3, DefinedPositions = 4, LeftBorder = 5 }
