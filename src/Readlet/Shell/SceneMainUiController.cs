using Platform.Core;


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
    /// <summary>The key map, closed first by the back key, as it lies over everything.</summary>
    public KeyMapPanelController? keyMapPanelController;

    protected override void Start()
    {
        FeedbackController.AddOpenStartHandler(CheckUpdateControllersForActiveState);
        FeedbackController.AddCloseCompleteHandler(OnDialogCloseComplete);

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

    protected override void OnDestroy()
    {
        FeedbackController.RemoveOpenStartHandler(CheckUpdateControllersForActiveState);
        FeedbackController.RemoveCloseCompleteHandler(OnDialogCloseComplete);
    }

    /// <summary>
    /// Closes the topmost layer. At the bare shelf nothing happens: on the desktop the app ends by
    /// closing its window, and a stray Escape must not end it.
    /// </summary>
    public void OnButtonBack()
    {
        if (keyMapPanelController is { IsOpen: true })
        {
            keyMapPanelController.Close();
            return;
        }
        if (FeedbackController.IsOpen) FeedbackController.ClickAndroidBackButton();
        else if (panelAboutController is { IsOpen: true }) panelAboutController.Close();
        else if (contentViewController is { IsOpen: true } && contentViewController.ClearNumberField()) { }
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

    /// <summary>Fills and opens the book details panel; the scene wires the shelf's book-details request here.</summary>
    public void OnCoverSelectorAbout(CoverSelector coverSelector)
    {
        if (panelBookAboutController == null) return;
        var data = coverSelector.resourceCover?.additionalJSONData;
        panelBookAboutController.SetTitle(ContentJSONParser.GetBookAboutTitleFromAdditionalJSONString(data));
        panelBookAboutController.SetBookDetails(ContentJSONParser.GetBookAboutFromAdditionalJSONString(data));
        panelBookAboutController.Open();
        CheckHeaderBackButtonVisibility();
    }

    /// <summary>A book view was opened; the scene wires the shelf's book-opened event here.</summary>
    public void OnShowContentView()
    {
        CheckHeaderBackButtonVisibility();
        CheckUpdateControllersForActiveState();
    }

    public void CheckHeaderBackButtonVisibility() =>
        headerButtonBackGO?.SetActive(contentViewController is { IsOpen: true }
            || panelAboutController is { IsOpen: true }
            || panelBookAboutController is { IsOpen: true });

    // A dialog's answer may have closed a layer (a yes to a book's update closes the book).
    private void OnDialogCloseComplete()
    {
        CheckHeaderBackButtonVisibility();
        CheckUpdateControllersForActiveState();
    }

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

    /// <summary>A full-screen layer has finished opening over the shelf (the scene wires the book view's open-complete here).</summary>
    public void HideShelf() => panelShelfController?.Owner.SetActive(false);

    /// <summary>The layer over the shelf starts closing (the scene wires the book view's close-start here).</summary>
    public void ShowShelf() => panelShelfController?.Owner.SetActive(true);
}
