/*
 * Names the two layout directions; Horizontal is the default value, 0.
 */
namespace Platform;

public enum Axis { Horizontal, Vertical }
