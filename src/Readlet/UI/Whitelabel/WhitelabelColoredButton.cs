using Platform.UI;


namespace LUMO.Readlet;

/// <summary>A button in one of the product's colours, pressed in the highlight colour, dimmed when it cannot be pressed.</summary>
public class WhitelabelColoredButton : WhitelabelColoredObject
{
    public COLOR_ID highlightColorID = COLOR_ID.Color2;
    public float highlightedAlpha = 1f;
    public float pressedAlpha = 1f;
    public float disabledAlpha = 0.5f;

    protected override void Apply()
    {
        if (GetComponent<Selectable>() is not { } button) return;
        if (ColorOf(colorID) is { } normal)
        {
            button.NormalColor = normal;
            button.DisabledColor = normal.WithAlpha(disabledAlpha);
        }
        if (ColorOf(highlightColorID) is { } highlight) button.PressedColor = highlight.WithAlpha(pressedAlpha);
        button.TintTarget = button.TargetGraphic != null;
    }
}
