/*
 * Lists the values ScreenService.Orientation can hold; it starts as Portrait.
 */
namespace Platform;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }
