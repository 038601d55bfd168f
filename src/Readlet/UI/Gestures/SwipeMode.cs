/*
 * Chooses whether SwipeObject judges quick travel, press-to-release distance or both.
 */
namespace LUMO.Readlet;

public enum SwipeMode
{
    SpeedWhileDragging = 0,
    DistanceBetweenUpAndDown = 1,
    All = 2,
}
