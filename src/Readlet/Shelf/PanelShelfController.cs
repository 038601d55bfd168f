using LUMO.UI;
using LUMO.Utils;
using Platform.Core;
using Platform.Imaging;
using Platform.Logging;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The home screen: one cover per book of the covers catalogue, in catalogue order. It decides what
/// a tap on a cover means, asks the delete question and shows the hint about new books
/// (PanelShelfController.Hint.cs). The children of the content holder are the shelf.
/// </summary>
public partial class PanelShelfController : Panel
{
    public Prefab? coverSelectorTemplate;
    public ScrollRectExtended? scrollView;
    public SceneObject? scrollViewContentHolder;
    public Label? labelStatus;
    public ContentViewController? contentViewController;
    public HintNewBooksController? hintNewBooksController;
    /// <summary>Raised when the reader asks for a book's details with the cover's button.</summary>
    public readonly Event<CoverSelector> bookAboutRequestedEvent = new();
    /// <summary>Raised once the shelf has opened a complete book in the book view.</summary>
    public readonly Event bookOpenedEvent = new();

    public PanelShelfController() => openCloseAnimTime = 0.4f;

    protected override void Awake()
    {
        base.Awake();
        Owner.SetActive(true);
        if (Prefs.GetString(HintSettingKey, "false") == "true") ShowNewCoverAvailable(true);
        else hintNewBooksController?.Hide(true);
    }

    protected override void Start()
    {
        if (labelStatus != null) labelStatus.Text = Language.GetText("addIssue") ?? "";
    }

    /// <summary>Rebuilds the shelf from the covers catalogue; covers of books still listed are reused with their running downloads.</summary>
    public void UpdateShelf(Issue? issue, bool animated, Action? onNewCoversAdded)
    {
        var holder = scrollViewContentHolder;
        if (holder == null) return;
        if (issue == null)
        {
            for (var i = holder.Children.Count - 1; i >= 0; i--)
            {
                var child = holder.Children[i];
                child.SetParent(null);
                child.SetActive(false);
                child.GetComponent<CoverSelector>()?.OnRemove();
                child.Destroy();
            }
            holder.GetComponent<ShelfGrid>()?.MarkDirty();
            return;
        }

        var listed = new HashSet<int>();
        foreach (var resource in issue.resourcesList)
        {
            if (resource is CoverResource cover) listed.Add(cover.issueId);
        }
        var reuse = new List<CoverSelector>();
        for (var i = holder.Children.Count - 1; i >= 0; i--)
        {
            var child = holder.Children[i];
            child.SetActive(false);
            ObjectPool.AddObject(child);
            var selector = child.GetComponent<CoverSelector>();
            if (selector != null && listed.Contains(selector.IssueId))
            {
                reuse.Add(selector);
                continue;
            }
            selector?.OnRemove();
            child.Destroy();
        }
        // Parked from the last child to the first: the first in the list is the first that was shown.
        reuse.Reverse();

        var created = false;
        var pictures = new List<(CoverSelector Selector, ResourceFile File, System.IO.FileInfo Info)>();
        foreach (var resource in issue.resourcesList)
        {
            if (resource is not CoverResource coverResource) continue;
            foreach (var file in resource.filesList)
            {
                if (!LMFileManager.FileExists(file.filePath)) continue;
                var selector = TakeCover(reuse, coverResource.issueId, ref created);
                if (selector == null) continue;
                PlaceCover(selector, coverResource, file, holder, animated, pictures);
            }
        }
        SetCoverPictures(pictures);
        holder.GetComponent<ShelfGrid>()?.MarkDirty();
        Log.Info($"Regal: {holder.Children.Count} Bücher");
        SortCoverSelectors(animated);
        if (onNewCoversAdded != null && created) onNewCoversAdded();
    }

    public void SelectCover(CoverSelector coverSelector)
    {
        PrepareHideHintNewBooks();
        switch (coverSelector.CurrentState)
        {
            case CoverSelector.State.LocalAvailable:
                SelectLocalCover(coverSelector);
                break;
            case CoverSelector.State.Downloading:
                Ask(Language.GetText("cancelUpdate"), coverSelector, CancelDownloadContentForCoverSelector);
                break;
            case CoverSelector.State.DownloadAvailable:
                Ask(MessageNotDownloaded(coverSelector.DownloadSizeInMB), coverSelector, DownloadContentForCoverSelector);
                break;
        }
    }

    public void ShowBookAbout(CoverSelector coverSelector) => bookAboutRequestedEvent.Invoke(coverSelector);

    public void ShowBookDelete(CoverSelector coverSelector) =>
        Ask(Language.GetText("confirmRemove"), coverSelector, DeleteContentForIssueId);

    /// <summary>Pauses or resumes every cover's download.</summary>
    public void SetCurrentUpdateControllersActiveState(bool active)
    {
        foreach (var selector in Covers()) selector.SetUpdateControllerActiveState(active);
    }

    /// <summary>Starts the download of the book with that id, for an update the reader accepted in the book view.</summary>
    public void UpdateContentForIssueId(string issueId)
    {
        var selector = FindCover(issueId);
        selector?.SetState(CoverSelector.State.Downloading);
    }

    /// <summary>The cover of the book with that id, or none.</summary>
    public CoverSelector? FindCover(string issueId) =>
        Covers().FirstOrDefault(c => c.IssueIdText == issueId);

    /// <summary>The covers on the shelf, in shelf order.</summary>
    public IEnumerable<CoverSelector> Covers()
    {
        if (scrollViewContentHolder == null) yield break;
        foreach (var child in scrollViewContentHolder.Children)
        {
            if (child.GetComponent<CoverSelector>() is { } selector) yield return selector;
        }
    }

    /// <summary>Message A: the book is on the device but some of its content is missing.</summary>
    public static string MessageIncomplete(float sizeInMB) =>
        ReaderTexts.Sentences(ReaderTexts.Get(ReaderTexts.DownloadMissing), ReaderTexts.WithSize(ReaderTexts.DownloadSize, sizeInMB),
            ReaderTexts.WifiAdvice(sizeInMB), ReaderTexts.Get(ReaderTexts.DownloadAskMissing));

    /// <summary>Message B: the book is not on the device.</summary>
    public static string MessageNotDownloaded(float sizeInMB) =>
        ReaderTexts.Sentences(ReaderTexts.WithSize(ReaderTexts.DownloadSize, sizeInMB),
            ReaderTexts.WifiAdvice(sizeInMB), ReaderTexts.Get(ReaderTexts.DownloadAskStart));

    private CoverSelector? TakeCover(List<CoverSelector> reuse, int issueId, ref bool created)
    {
        var index = reuse.FindIndex(c => c.IssueId == issueId);
        if (index >= 0)
        {
            var reused = reuse[index];
            reuse.RemoveAt(index);
            return reused;
        }
        if (coverSelectorTemplate == null) return null;
        created = true;
        return coverSelectorTemplate.Instantiate<CoverSelector>();
    }

    private void PlaceCover(CoverSelector selector, CoverResource coverResource, ResourceFile file, SceneObject holder, bool animated,
        List<(CoverSelector, ResourceFile, System.IO.FileInfo)> pictures)
    {
        selector.Owner.SetActive(true);
        selector.onClickHandler = SelectCover;
        selector.onClickButtonBookAbout = ShowBookAbout;
        selector.onClickButtonBookDelete = ShowBookDelete;
        selector.SetTitle(ContentJSONParser.GetCoverButtonLabelFromAdditionalJSONString(coverResource.additionalJSONData));
        // An unchanged picture already shown is kept; the others are decoded together below.
        var info = new System.IO.FileInfo(file.filePath);
        if (info.Exists && info.Length > 0 && !selector.ShowsPictureOf(file.filePath, info)) pictures.Add((selector, file, info));
        selector.resourceCover = coverResource;
        selector.Owner.SetParent(holder);
        selector.Transform.LocalScale = System.Numerics.Vector3.One;
        if (selector.CurrentState != CoverSelector.State.Downloading)
            selector.SetState(selector.LocalIssueDataExists() ? CoverSelector.State.LocalAvailable : CoverSelector.State.DownloadAvailable);
        if (selector.fadeGroup != null) selector.fadeGroup.Alpha = animated ? 0f : 1f;
    }

    /// <summary>
    /// The covers show their stored pictures. The files are read and decoded on all cores at once
    /// (decoding needs no main thread; the window uploads the pixels when it draws them), so a
    /// large shelf appears without a long stall; the pictures are then handed out in shelf order.
    /// An empty or vanished file leaves the picture the cover had.
    /// </summary>
    private static void SetCoverPictures(List<(CoverSelector Selector, ResourceFile File, System.IO.FileInfo Info)> pictures)
    {
        if (pictures.Count == 0) return;
        var decoded = new (bool HasBytes, Texture2D? Texture)[pictures.Count];
        Parallel.For(0, pictures.Count, i =>
        {
            byte[]? bytes;
            try
            {
                bytes = LMFileManager.ReadBytesFromFile(pictures[i].File.filePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bytes = null;
            }
            decoded[i] = bytes is { Length: > 0 } ? (true, TextureUtil.GetTexture2DFromBytes(bytes)) : (false, null);
        });
        for (var i = 0; i < pictures.Count; i++)
        {
            var (selector, file, info) = pictures[i];
            var (hasBytes, texture) = decoded[i];
            if (!hasBytes) continue;
            if (texture == null)
            {
                ForgetBrokenCoverPicture(selector, file);
                continue;
            }
            selector.SetCoverTexture(texture);
            selector.NotePictureSource(file.filePath, info);
        }
    }

    /// <summary>
    /// A stored cover picture that does not decode shows the template's picture, and the file is
    /// dropped so that the next covers update fetches it again instead of keeping it for ever.
    /// </summary>
    private static void ForgetBrokenCoverPicture(CoverSelector selector, ResourceFile file)
    {
        selector.ShowTemplatePicture();
        ContentManager.DiscardDamagedFile(file.filePath);
    }

    /// <summary>The staggered fade-in of the covers, only when animated.</summary>
    private void SortCoverSelectors(bool animated)
    {
        if (!animated || scrollViewContentHolder == null) return;
        var children = scrollViewContentHolder.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var group = children[i].GetComponent<CoverSelector>()?.fadeGroup;
            if (group == null) continue;
            Tweens.Kill(group);
            Tweens.Fade(group, 1f, 0.4f).SetDelay(i * 0.2f);
        }
    }

    private void SelectLocalCover(CoverSelector coverSelector)
    {
        var id = coverSelector.IssueIdText;
        var localIssue = ContentManager.GetLocalContentIssue(id);
        if (localIssue == null)
        {
            // The stored catalogue is gone or unreadable: the book cannot open, so the reader is offered the whole download again.
            Ask(MessageNotDownloaded(coverSelector.DownloadSizeInMB), coverSelector, DownloadContentForCoverSelector);
            return;
        }
        var zipFiles = ContentManager.GetSuccessfullyDownloadedZipFiles(ContentManager.GetIssuePath(id));
        if (localIssue.FilesComplete(zipFiles))
        {
            OpenBook(coverSelector, id);
            return;
        }
        var missingKB = 0;
        foreach (var resource in localIssue.GetLocalIssueMissingResources(ContentManager.GetIssuePath(id), zipFiles))
            missingKB += resource.downloadSizeKB;
        Ask(MessageIncomplete(CoverSelector.ToMB(missingKB)), coverSelector, DownloadContentForCoverSelector);
    }

    private void OpenBook(CoverSelector coverSelector, string id)
    {
        if (contentViewController == null) return;
        contentViewController.SetTitle(ContentJSONParser.GetBookAboutTitleFromAdditionalJSONString(coverSelector.resourceCover?.additionalJSONData));
        contentViewController.SetContent(id);
        contentViewController.CheckIfUpdateAvailableForCurrentContent(id);
        contentViewController.panel?.Open();
        Log.Info($"Buch {id} geöffnet");
        bookOpenedEvent.Invoke();
    }

    private static void Ask(string? message, CoverSelector coverSelector, FeedbackController.OnConfirm onConfirm) =>
        FeedbackController.Ask(message, Language.GetText("yes"), Language.GetText("no"), onConfirm, null, coverSelector);

    private void DownloadContentForCoverSelector(object? data)
    {
        if (data is CoverSelector selector) selector.SetState(CoverSelector.State.Downloading);
    }

    private void CancelDownloadContentForCoverSelector(object? data)
    {
        if (data is not CoverSelector selector) return;
        selector.CancelUpdate();
        selector.SetState(selector.LocalIssueDataExists() ? CoverSelector.State.LocalAvailable : CoverSelector.State.DownloadAvailable);
    }

    private void DeleteContentForIssueId(object? data)
    {
        if (data is CoverSelector selector) ContentManager.DeleteContentForIssue(selector.IssueIdText, true);
    }
}
