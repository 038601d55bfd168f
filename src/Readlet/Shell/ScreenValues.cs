using Platform.App;
using Platform.Hosting;


namespace LUMO.Readlet;

/// <summary>
/// Relates this screen to the 768 × 1366, 132 dpi portrait screen the layouts and touch distances
/// were designed for. Computed once, at the first read.
/// </summary>
public static class ScreenValues
{
    public static bool initialized;
    public static int widthReferenceApp = 768;
    public static int heightReferenceApp = 1366;
    public static int dpiReferenceApp = 132;
    public static float screenScaleFactor = 1f;
    public static float dpiScaleFactor = 1f;

    static ScreenValues() => StaticState.OnReset(Reset);

    /// <summary>Reference layout units per screen pixel.</summary>
    public static float ScreenScaleFactor
    {
        get
        {
            if (!initialized) InitValues();
            return screenScaleFactor;
        }
    }

    /// <summary>This screen's density over the reference density.</summary>
    public static float DPIScaleFactor
    {
        get
        {
            if (!initialized) InitValues();
            return dpiScaleFactor;
        }
    }

    /// <summary>A distance in pixels of the reference screen, in pixels of this screen.</summary>
    public static float GetUIPixelDistanceByDPI(float pixels) => pixels * DPIScaleFactor;

    public static void InitValues()
    {
        var width = Screen.Width;
        var height = Screen.Height;
        var referencePortrait = widthReferenceApp < heightReferenceApp;
        var referenceLandscape = widthReferenceApp > heightReferenceApp;
        if ((width < height && referenceLandscape) || (width > height && referencePortrait))
            (widthReferenceApp, heightReferenceApp) = (heightReferenceApp, widthReferenceApp);
        // The shorter sides are compared, so the factor holds in either orientation.
        screenScaleFactor = widthReferenceApp < heightReferenceApp
            ? widthReferenceApp / (float)width
            : heightReferenceApp / (float)height;
        dpiScaleFactor = Screen.Dpi / dpiReferenceApp;
        initialized = true;
    }

    private static void Reset()
    {
        initialized = false;
        widthReferenceApp = 768;
        heightReferenceApp = 1366;
        dpiReferenceApp = 132;
        screenScaleFactor = 1f;
        dpiScaleFactor = 1f;
    }
}
