/*
 * Selects which border rule PinchZoomObject.MoveToPosition applies; Free applies none.
 */
namespace LUMO.Readlet;

public enum MovementMode
{
    Free = 0,
    InBorders = 1,
    StrictInBorders = 2,
}
