/*
 * Names the orientations ScreenService stores; Portrait, the zero value, is its initial one.
 */
namespace Platform.App;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }
