using Platform;

namespace LUMO.Readlet;

/// <summary>
/// Ties the main scene's layers together: the back key and the header's buttons close the topmost
/// layer, the header's back button shows only while there is something to go back from, the layer
/// under a full-screen panel is hidden once the panel is fully open, and every download pauses
/// while the reader is in a book or a dialog is up.
/// </summary>
public class SceneMainUiController : Component
{
    public PanelAboutController? panelAboutController;
    public PanelBookAboutController? panelBookAboutController;
    public ContentViewController? contentViewController;
    public SceneObject? headerButtonBackGO;
    public CoversUpdateController? coversUpdateController;
    public PanelShelfController? panelShelfController;

    private static SceneMainUiController? instance;

    static SceneMainUiController() => StaticState.OnReset(() => instance = null);

    /// <summary>The live controller of the main scene, or null.</summary>
    public static SceneMainUiController? Instance => instance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        FeedbackController.AddOpenStartHandler(CheckUpdateControllersForActiveState);
        FeedbackController.AddCloseCompleteHandler(CheckUpdateControllersForActiveState);

        if (contentViewController != null)
        {
            contentViewController.openCompleteEvent.Listen(HideShelf);
            contentViewController.closeStartEvent.Listen(ShowShelf);
        }
        if (panelAboutController != null)
        {
            panelAboutController.onOpenComplete = () =>
            {
                HideShelf();
                contentViewController?.Owner.SetActive(false);
            };
            panelAboutController.onCloseStart = () =>
            {
                if (contentViewController is { IsOpen: true }) contentViewController.Owner.SetActive(true);
                else ShowShelf();
            };
        }
        if (panelBookAboutController != null)
        {
            panelBookAboutController.onOpenComplete = HideShelf;
            panelBookAboutController.onCloseStart = ShowShelf;
        }
        CheckHeaderBackButtonVisibility();
    }

    protected override void Update()
    {
        // Desktop dialogs take Enter as their confirm button.
        if (Input.GetKeyUp(Key.Enter) && FeedbackController.IsOpen
            && FeedbackController.instance?.buttonConfirmGO is { ActiveInHierarchy: true })
        {
            FeedbackController.ClickButtonConfirm();
        }
    }

    protected override void OnDestroy()
    {
        FeedbackController.RemoveOpenStartHandler(CheckUpdateControllersForActiveState);
        FeedbackController.RemoveCloseCompleteHandler(CheckUpdateControllersForActiveState);
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Closes the topmost layer. At the bare shelf nothing happens: on the desktop the app ends by
    /// closing its window, and a stray Escape must not end it.
    /// </summary>
    public void OnButtonBack()
    {
        if (FeedbackController.IsOpen) FeedbackController.ClickAndroidBackButton();
        else if (panelAboutController is { IsOpen: true }) panelAboutController.Close();
        else if (contentViewController is { IsOpen: true }) contentViewController.panel?.Close();
        else if (panelBookAboutController is { IsOpen: true }) panelBookAboutController.Close();
        CheckHeaderBackButtonVisibility();
        CheckUpdateControllersForActiveState();
    }

    public void OnButtonAboutApp()
    {
        if (panelAboutController == null) return;
        if (panelAboutController.IsOpen)
        {
            panelAboutController.Close();
        }
        else
        {
            if (panelBookAboutController is { IsOpen: true }) panelBookAboutController.Close();
            contentViewController?.PauseCurrentMediaContent();
            panelAboutController.Open();
        }
        CheckHeaderBackButtonVisibility();
    }

    public void OnCoverSelectorAbout(CoverSelector coverSelector)
    {
        if (panelBookAboutController == null) return;
        var data = coverSelector.resourceCover?.additionalJSONData;
        panelBookAboutController.SetTitle(ContentJSONParser.GetBookAboutTitleFromAdditionalJSONString(data));
        panelBookAboutController.SetBookDetails(ContentJSONParser.GetBookAboutFromAdditionalJSONString(data));
        panelBookAboutController.Open();
        CheckHeaderBackButtonVisibility();
    }

    public void OnShowContentView()
    {
        CheckHeaderBackButtonVisibility();
        CheckUpdateControllersForActiveState();
    }

    public void CheckHeaderBackButtonVisibility() =>
        headerButtonBackGO?.SetActive(contentViewController is { IsOpen: true }
            || panelAboutController is { IsOpen: true }
            || panelBookAboutController is { IsOpen: true });

    /// <summary>Downloads run only while neither a book nor the dialog is open.</summary>
    public void CheckUpdateControllersForActiveState()
    {
        var active = contentViewController is not { IsOpen: true } && !FeedbackController.IsOpen;
        if (coversUpdateController != null)
        {
            if (active && coversUpdateController.IsPaused) coversUpdateController.ResumeUpdate();
            else if (!active && coversUpdateController.IsRunning && !coversUpdateController.IsPaused) coversUpdateController.PauseUpdate();
        }
        panelShelfController?.SetCurrentUpdateControllersActiveState(active);
    }

    private void HideShelf() => panelShelfController?.Owner.SetActive(false);

    private void ShowShelf() => panelShelfController?.Owner.SetActive(true);
}
