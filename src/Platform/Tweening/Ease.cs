/*
 * Names the curves that Easing.Apply computes; OutQuad is the zero value.
 */
namespace Platform;

public enum Ease { OutQuad, Linear, InQuad, InOutQuad, OutCubic }
