/*
 * Converts by way of the density and the scale factors that Initialize works out, so each
 * conversion calls Ensure before using them. A density override is kept in Prefs beside the device
 * model it was saved on.
 */
using Platform.App;
using Platform.Storage;

namespace LUMO.Library.UI;

public partial class ScreenValues
{
    private static float UnitsPerScreenPixel => _isDPIScaledUI ? CanvasScaleFactor : _screenScaleFactor;

    /// <summary>
    /// With a factor of 2, say density 652 against a reference of 326, 10 becomes 20.
    /// </summary>
    public static float GetUIPixelDistanceByDPI(float pixels) { Ensure(); return pixels * _dpiScaleFactor; }
    public static float GetInchDistanceFromUIPixels(float pixels) { Ensure(); return pixels / DPI; }
    public static float GetInchesFromScreenPixels(float pixels) { Ensure(); return pixels / DPI; }
    public static float GetUIPixelDistanceFromInch(float inch) { Ensure(); return DPI * inch / _screenScaleFactor; }
    public static float GetInchesFromUIPixels(float pixels) { Ensure(); return pixels / DPI * UnitsPerScreenPixel; }
    public static float GetUIPixelsFromInches(float inch) { Ensure(); return DPI * inch / UnitsPerScreenPixel; }
    public static float GetScreenPixelsFromInches(float inch) { Ensure(); return DPI * inch; }

    /// <summary>The stored density when it was stored on this device model, else <paramref name="fallbackDpi"/>.</summary>
    public static float GetOverwriteDPI(float fallbackDpi)
    {
        // Both keys must exist and the model must match, so preferences carried to another model
        // give the fallback.
        if (!Prefs.HasKey(OVERWRITE_DPI_KEY) || !Prefs.HasKey(DEVICE_MODEL_KEY)) return fallbackDpi;
        return Prefs.GetString(DEVICE_MODEL_KEY) == Application.DeviceModel ? Prefs.GetFloat(OVERWRITE_DPI_KEY, fallbackDpi) : fallbackDpi;
    }

    public static void SaveOverwriteDPI(float overwriteDPI)
    {
        // Density and model are written together because GetOverwriteDPI ignores one without the
        // other.
        Prefs.SetFloat(OVERWRITE_DPI_KEY, overwriteDPI);
        Prefs.SetString(DEVICE_MODEL_KEY, Application.DeviceModel);
        Prefs.Save();
    }
}
