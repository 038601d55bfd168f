using Platform.Core;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The exercise controls of a playing entry's bar: the "Üben" switch beside the times, and while
/// it is on a row with the repeat count, the A–B loop and "Nachsprechen". Look only; the view
/// decides what a tap does.
/// </summary>
public class EntryExerciseControls : Component
{
    public Button? toggleButton;
    public Label? toggleLabel;
    public Image? toggleBackground;
    public SceneObject? row;
    public Button? repeatButton;
    public Label? repeatLabel;
    public Button? loopButton;
    public Label? loopLabel;
    public Button? echoButton;
    public Label? echoLabel;
    public Color onColor = Color.black;
    public Color offColor = Color.white;
    public Color onTextColor = Color.white;
    public Color offTextColor = Color.black;
    /// <summary>Whether the view has bound its taps to these controls.</summary>
    public bool wired;

    public float RowHeight => row?.Transform.rect.height ?? 0f;

    public void SetMode(bool on)
    {
        row?.SetActive(on);
        if (toggleBackground != null) toggleBackground.Color = on ? onColor : offColor;
        if (toggleLabel != null) toggleLabel.Color = on ? onTextColor : offTextColor;
    }

    public void SetTexts(string repeat, string loop, string echo)
    {
        if (repeatLabel != null) repeatLabel.Text = repeat;
        if (loopLabel != null) loopLabel.Text = loop;
        if (echoLabel != null) echoLabel.Text = echo;
    }
}
