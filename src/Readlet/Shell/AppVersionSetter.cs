/*
 * Swaps two placeholder strings in a label's text for the app version and the feature version,
 * once, in Start; without a label it does nothing.
 */
using System.Globalization;
using Platform.App;
using Platform.Core;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>Writes the app version and the feature version into the placeholders of a label.</summary>
public sealed class AppVersionSetter : Component
{
    public Label? textField;
    public string appVersionStringToReplace = "";
    public string featureVersionStringToReplace = "";

    protected override void Start()
    {
        if (textField == null) return;
        var text = textField.Text;
        // Replace throws on an empty search string, so a placeholder left unset skips its step.
        if (!string.IsNullOrEmpty(appVersionStringToReplace))
            text = text.Replace(appVersionStringToReplace, Application.Version, StringComparison.Ordinal);
        // Works on the first step's result; the invariant culture keeps the number's format
        // independent of the system's.
        if (!string.IsNullOrEmpty(featureVersionStringToReplace))
            text = text.Replace(featureVersionStringToReplace, global::AppSettings.FeatureVersion.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        textField.Text = text;
    }
}
