/*
 * Chooses whether sizing and stacking work on width or height.
 */
namespace Platform.Layout;

public enum Axis { Horizontal, Vertical }
