namespace LUMO.Library.Utils;

/// <summary>The seeker's axis it looks along; back, down and left are the negated forward, up and right axes.</summary>
public enum LookAtDirection { Forward = 0, Up = 1, Right = 2, Back = 3, Down = 4, Left = 5 }
