/*
 * Tells SwipeObject which axes may report a swipe; None silences both.
 */
namespace LUMO.Readlet;

public enum SwipeDirection
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    All = 3,
}
