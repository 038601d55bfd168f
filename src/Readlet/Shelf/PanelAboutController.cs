using LUMO.UI;
using Platform.Storage;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>The app information panel; it always opens at the top of its text.</summary>
public class PanelAboutController : Panel
{
    public const string LogFilePlaceholder = "#LOGFILE#";

    public ScrollRectExtended? scrollView;
    /// <summary>Tells where the log file is, for a reader whom support asks for it.</summary>
    public Label? logFileLabel;

    public override void Open()
    {
        base.Open();
        if (logFileLabel != null)
            logFileLabel.Text = (Language.GetText("aboutLogFile") ?? LogFilePlaceholder).Replace(LogFilePlaceholder, DataFolders.LogFilePath, StringComparison.Ordinal);
        if (scrollView == null) return;
        scrollView.StopMovement();
        scrollView.VerticalNormalizedPosition = 1f;
    }
}
