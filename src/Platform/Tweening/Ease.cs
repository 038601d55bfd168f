/*
 * Names the curves that Easing.Apply computes; OutQuad, listed first, is the default value.
 */
namespace Platform.Tweening;

public enum Ease { OutQuad, Linear, InQuad, InOutQuad, OutCubic }
