using System.Text.Json;
using Platform.Storage;

namespace LUMO.Library.UI;

/// <summary>
/// The reference screen the library's UI is designed for: the settings resource
/// "ScreenValuesSettings", a JSON file in the app's resources such as
/// <c>{ "_referenceDPI": 326, "_referenceWidth": 640, "_referenceHeight": 1136 }</c>.
/// </summary>
public sealed class ScreenValuesSettings
{
    public const string ResourceName = "ScreenValuesSettings";

    private int _referenceDPI = 326;
    private int _referenceWidth = 640;
    private int _referenceHeight = 1136;

    public ScreenValuesSettings() { }

    public ScreenValuesSettings(int referenceDpi, int referenceWidth, int referenceHeight)
    {
        _referenceDPI = referenceDpi;
        _referenceWidth = referenceWidth;
        _referenceHeight = referenceHeight;
    }

    public int ReferenceDPI => _referenceDPI;
    public int ReferenceWidth => _referenceWidth;
    public int ReferenceHeight => _referenceHeight;

    /// <summary>The resource, or none when the app has none or it is not readable.</summary>
    public static ScreenValuesSettings? Load()
    {
        var text = Resources.LoadText(ResourceName);
        if (text == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var settings = new ScreenValuesSettings();
            if (root.TryGetProperty("_referenceDPI", out var dpi) && dpi.TryGetInt32(out var d)) settings._referenceDPI = d;
            if (root.TryGetProperty("_referenceWidth", out var width) && width.TryGetInt32(out var w)) settings._referenceWidth = w;
            if (root.TryGetProperty("_referenceHeight", out var height) && height.TryGetInt32(out var h)) settings._referenceHeight = h;
            return settings;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
