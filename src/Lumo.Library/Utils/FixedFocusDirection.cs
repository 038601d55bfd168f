namespace LUMO.Library.Utils;

/// <summary>
/// A plane in which the focus angle is measured: X across the seeker's right axis, Y across the
/// world's up axis, Z across the seeker's forward axis; None measures in space.
/// </summary>
public enum FixedFocusDirection { None = 0, X = 1, Y = 2, Z = 3 }
