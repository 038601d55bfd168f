using Harwick.ContentManagement;
using LUMO.UI;
using Platform.Core;
using Platform.InputSystem;
using Platform.Layout;
using Platform.Logging;
using Platform.Storage;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The view of one downloaded book: a title line, the list of its chapters and entries in a
/// drawer, and the page preview behind it. A tap plays, pauses or resumes an entry, one entry
/// sounding at a time; the preview follows the list once it comes to rest, and a page chosen in
/// the preview scrolls the list there. Opening a book also asks quietly whether its content has
/// changed on the server and offers the update.
/// </summary>
public partial class ContentViewController : Component
{
    public Panel? panel;
    public Label? textFieldTitle;
    public ContentListController? contentListController;
    public string currentIssueId = "";
    public ButtonContent? currentButtonContent;
    public Prefab? buttonAudioTemplate;
    public Prefab? chapterBlockTemplate;
    public Prefab? chapterBlockDividerTemplate;
    public ScrollRectExtended? scrollRect;
    public RectTransform? contentRT;
    public ContentData? currentContentData;
    public PanelBookViewController? panelBookViewController;
    public PanelShelfController? panelShelfController;
    public bool initiated;
    public ContentUpdateController? updateController;
    public List<ButtonContent>? currentContentButtonsList;
    public bool checkForScrollViewPositionChanges;
    public float lastScrollViewValue;
    public float scrollViewValueOnPressDown;
    public bool checkForUpdateBookView;
    public float paddingContentListChapterBlockTop = 8f;
    /// <summary>Raised when the view's panel has finished opening.</summary>
    public readonly Platform.Core.Event openCompleteEvent = new();
    /// <summary>Raised when the view's panel starts closing.</summary>
    public readonly Platform.Core.Event closeStartEvent = new();

    public bool IsOpen => panel is { IsOpen: true };

    protected override void Awake() => Initiate();

    protected override void Update()
    {
        HandleKeys();
        UpdatePractice();
        UpdatePlace();
        if (currentContentButtonsList == null) return;
        if (checkForScrollViewPositionChanges)
        {
            var value = ScrollbarValue;
            if (value == lastScrollViewValue && value != scrollViewValueOnPressDown)
            {
                checkForScrollViewPositionChanges = false;
                if (contentListController is not { IsOpen: true }) checkForUpdateBookView = true;
                SetContentButtonsActiveState();
                return;
            }
            lastScrollViewValue = value;
        }
        else if (checkForUpdateBookView && Input.TouchCount == 0)
        {
            checkForUpdateBookView = false;
            UpdateBookView();
        }
        SetContentButtonsActiveState();
    }

    public void SetTitle(string title)
    {
        if (textFieldTitle != null) textFieldTitle.Text = title;
    }

    public void SetContent(string issueId)
    {
        LeavePlace();
        currentIssueId = issueId;
        currentContentData = ContentManager.GetContentDataForIssueId(issueId);
        if (initiated) ClearContentList(useObjectPool: true);
        else Initiate();
        if (panel != null)
        {
            panel.onOpenStart = OnPanelOpenStart;
            panel.onOpenComplete = OnPanelOpenComplete;
            panel.onCloseStart = OnPanelCloseStart;
            panel.onCloseComplete = OnPanelCloseComplete;
        }
        currentButtonContent = null;
        if (currentContentData != null) BuildContentList();
        Log.Info($"Buch {issueId}: geöffnet, {currentContentButtonsList?.Count ?? 0} Einträge");
        UnusedAssets.Release();
        if (panelBookViewController != null)
        {
            panelBookViewController.onSelectContentDataSet = OnSelectContentDataSet;
            panelBookViewController.SetUp(currentContentData?.GetAllDataSetIds(), issueId);
        }
        RestorePlace();
    }

    private void Initiate()
    {
        if (initiated) return;
        initiated = true;
        if (contentListController != null)
        {
            contentListController.openCompleteEvent.Listen(OnContentListOpenComplete);
            contentListController.closeStartEvent.Listen(OnContentListCloseStart);
            contentListController.closeCompleteEvent.Listen(OnContentListCloseComplete);
            contentListController.beginDragStrapEvent.Listen(OnContentListBeginDragStrap);
        }
        if (scrollRect != null)
        {
            scrollRect.onDragStart.Listen(OnStartDraggingScrollView);
            scrollRect.onDragEnd.Listen(OnEndDraggingScrollView);
            scrollRect.onScrolled.Listen(OnScrollViewScrolled);
        }
        ClearContentList(useObjectPool: false);
    }

    // The drawer: the preview is hidden only while the list covers it completely.
    private void OnContentListBeginDragStrap() => SetBookViewActiveState(true);

    private void OnContentListOpenComplete() => SetBookViewActiveState(false);

    private void OnContentListCloseStart() => SetBookViewActiveState(true);

    /// <summary>
    /// While the drawer was open, Update did not refresh the preview, so it is brought up to date
    /// here. The current entry is then scrolled to, as the list has just become shorter.
    /// </summary>
    private void OnContentListCloseComplete()
    {
        UpdateBookView();
        if (currentButtonContent != null) ScrollToButtonContent(currentButtonContent, false);
    }

    private void SetBookViewActiveState(bool active) => panelBookViewController?.Owner.SetActive(active);

    private void OnPanelOpenStart()
    {
        // A tap is to be expected now: the sound device opens and the decoder warms up meanwhile.
        Platform.Hosting.Engine.Current.Audio.SoundExpected = true;
        scrollRect?.StopMovement();
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1f;
        ShowPlaceOnOpen();
    }

    private void OnPanelOpenComplete() => openCompleteEvent.Invoke();

    /// <summary>
    /// The sound ends when closing begins, not when it completes, and before listeners of
    /// closeStartEvent are told.
    /// </summary>
    private void OnPanelCloseStart()
    {
        StopCurrentMediaContent();
        closeStartEvent.Invoke();
    }

    private void OnPanelCloseComplete()
    {
        Platform.Hosting.Engine.Current.Audio.SoundExpected = false;
        checkForScrollViewPositionChanges = false;
        checkForUpdateBookView = false;
        ClearContentList(useObjectPool: true);
        DestroyUpdateController();
    }

    /// <summary>The list's scrollbar: 1 at the top, 0 at the bottom.</summary>
    private float ScrollbarValue => scrollRect?.VerticalNormalizedPosition ?? 1f;
}
