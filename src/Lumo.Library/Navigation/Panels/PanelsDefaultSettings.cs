using System.Globalization;
using System.Text.Json;
using Platform.Logging;
using Platform.Storage;

namespace LUMO.Library.Navigation;

/// <summary>
/// The settings resource "PanelsDefaultSettings" (a JSON file in the app's resources, for example
/// <c>{ "_tweenTimeDefault": 0.3 }</c>) with the default duration of panel animations.
/// </summary>
public sealed class PanelsDefaultSettings
{
    public const string ResourceName = "PanelsDefaultSettings";

    public float _tweenTimeDefault = 0.4f;

    /// <summary>The resource, or none when the app has none or it cannot be read.</summary>
    public static PanelsDefaultSettings? Load()
    {
        var text = Resources.LoadText(ResourceName);
        if (text == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var settings = new PanelsDefaultSettings();
            if (doc.RootElement.TryGetProperty("_tweenTimeDefault", out var value) && value.TryGetSingle(out var seconds))
                settings._tweenTimeDefault = seconds;
            return settings;
        }
        catch (JsonException e)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{ResourceName} is not readable: {e.Message}"));
            return null;
        }
    }
}
