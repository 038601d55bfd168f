/*
 * Switches the covers update display between three modes and passes button clicks on as events,
 * without starting or stopping an update itself. The caller picks the mode with SetMode and pushes
 * in texts and progress; clicks go back through the two events and leave the mode unchanged.
 */
using LUMO.UI;
using Platform.Core;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The covers update panel: the content manager opens its panel while the covers are fetched in
/// the foreground; it shows the info text or the progress, and its buttons raise two events.
/// </summary>
public class PanelUpdateCoversController : Component
{
    public enum Mode
    {
        UpdateInfo = 0,
        UpdateRunning = 1,
        UpdateFinished = 2,
    }

    public Panel? panel;
    public Slider? sliderProgressBar;
    public Label? textFieldInfo;
    public Label? textFieldFileProgress;
    public SceneObject? buttonUpdateGO;
    public SceneObject? buttonCancelGO;
    public Event buttonUpdateClickEvent = new();
    public Event buttonCancelClickEvent = new();

    /// <summary>
    /// Info text and progress bar are never switched on together: UpdateRunning pairs the bar with
    /// the cancel button, UpdateFinished leaves just the info text. An undefined value returns
    /// before anything is switched.
    /// </summary>
    public void SetMode(Mode mode)
    {
        bool info, progress, update, cancel;
        switch (mode)
        {
            case Mode.UpdateInfo: (info, progress, update, cancel) = (true, false, true, false); break;
            case Mode.UpdateRunning: (info, progress, update, cancel) = (false, true, false, true); break;
            case Mode.UpdateFinished: (info, progress, update, cancel) = (true, false, false, false); break;
            default: return;
        }
        textFieldInfo?.Owner.SetActive(info);
        sliderProgressBar?.Owner.SetActive(progress);
        buttonUpdateGO?.SetActive(update);
        buttonCancelGO?.SetActive(cancel);
    }

    public void SetInfoText(string text)
    {
        if (textFieldInfo != null) textFieldInfo.Text = text;
    }

    public void SetProgressBar(float progress) => sliderProgressBar?.SetValueWithoutNotify(progress);

    /// <summary>
    /// Needs both numbers: "3" and "12" give "Lade Datei 3 von 12", while a null or empty one
    /// clears the label.
    /// </summary>
    public void SetFileProgress(string? currentFileNumber, string? completeFileCount)
    {
        if (textFieldFileProgress == null) return;
        textFieldFileProgress.Text = string.IsNullOrEmpty(currentFileNumber) || string.IsNullOrEmpty(completeFileCount)
            ? ""
            : "Lade Datei " + currentFileNumber + " von " + completeFileCount;
    }

    public void ClickButtonUpdate() => buttonUpdateClickEvent.Invoke();

    public void ClickButtonCancel() => buttonCancelClickEvent.Invoke();

    /// <summary>
    /// Closing counts as cancelling in whichever mode; listeners hear of it before the panel is
    /// told to close.
    /// </summary>
    public void ClickButtonClose()
    {
        buttonCancelClickEvent.Invoke();
        panel?.Close();
    }
}
