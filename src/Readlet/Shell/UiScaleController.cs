using Platform.Core;
using Platform.Layout;
using Platform.Logging;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// The reader's text size: the whole interface in steps from 100 % to 200 %, kept in the settings
/// so the next start shows the same size. The canvas gets fewer layout units and the screens
/// reflow (fewer covers in a row, taller rows in a book).
/// </summary>
public sealed class UiScaleController : Component
{
    public const string SettingKey = "uiScale";
    public static readonly float[] Steps = [1f, 1.25f, 1.5f, 1.75f, 2f];

    public CanvasFitToWindow? fit;

    /// <summary>The size now, one of <see cref="Steps"/>.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Start()
    {
        Apply(Nearest(Prefs.GetFloat(SettingKey, 1f)), save: false);
        if (Scale != 1f) Log.Info($"Textgröße: {Percent} %");
    }

    private string Percent => MathF.Round(Scale * 100).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Larger() => Apply(Steps[Math.Min(Steps.Length - 1, Array.IndexOf(Steps, Scale) + 1)], save: true);

    public void Smaller() => Apply(Steps[Math.Max(0, Array.IndexOf(Steps, Scale) - 1)], save: true);

    public void Reset() => Apply(1f, save: true);

    /// <summary>The step nearest to a stored value; a damaged or foreign value gives the nearest size rather than none.</summary>
    public static float Nearest(float value) =>
        float.IsFinite(value) ? Steps.MinBy(s => MathF.Abs(s - value)) : 1f;

    private void Apply(float scale, bool save)
    {
        var changed = scale != Scale;
        Scale = scale;
        if (fit != null) fit.uiScale = scale;
        if (!save || !changed) return;
        Log.Info($"Textgröße: {Percent} %");
        Prefs.SetFloat(SettingKey, scale);
        // Saved at once: the window may be closed in any way, and the size is the reader's choice.
        Prefs.Save();
    }
}
