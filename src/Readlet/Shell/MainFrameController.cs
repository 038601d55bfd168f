using LUMO.UI;
using Platform;

namespace LUMO.Readlet;

/// <summary>
/// Ties the header's buttons and the back key to the layers of the main scene: the back key
/// closes the dialog or the app information panel, the information button toggles that panel,
/// and the header's back button shows only while there is something to go back from.
/// </summary>
public sealed class MainFrameController : Component
{
    public PanelAboutController? panelAboutController;
    public SceneObject? headerButtonBackGO;
    /// <summary>The layer under the full-screen panels; hidden while a panel covers it completely.</summary>
    public SceneObject? shelfGO;

    protected override void Start()
    {
        if (panelAboutController != null)
        {
            // Nothing needs drawing under a panel once it covers the screen; during its close
            // fade the reader must already see the shelf again.
            panelAboutController.onOpenComplete = () => shelfGO?.SetActive(false);
            panelAboutController.onCloseStart = () => shelfGO?.SetActive(true);
        }
        CheckHeaderBackButtonVisibility();
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape)) OnButtonBack();
    }

    /// <summary>Closes the topmost layer: the dialog first, then the app information panel.</summary>
    public void OnButtonBack()
    {
        if (FeedbackController.IsOpen) FeedbackController.ClickAndroidBackButton();
        else if (panelAboutController is { IsOpen: true }) panelAboutController.Close();
        CheckHeaderBackButtonVisibility();
    }

    public void OnButtonAboutApp()
    {
        if (panelAboutController == null) return;
        if (panelAboutController.IsOpen) panelAboutController.Close();
        else panelAboutController.Open();
        CheckHeaderBackButtonVisibility();
    }

    public void CheckHeaderBackButtonVisibility() =>
        headerButtonBackGO?.SetActive(panelAboutController is { IsOpen: true });
}
