/*
 * Names the screen's shape for CanvasUIScaler, which counts a square as Vertical.
 */
namespace LUMO.Library.UI;

public enum Orientation { Vertical = 0, Horizontal = 1 }
