/*
 * Shows one page picture at a time from a list of page ids, read from JPG files in the book's
 * folder. SetUp supplies the ids and must come first, since navigation does nothing without them.
 * The list drives the preview through ShowContentDataSet, which stays silent, while buttons and
 * swipes go through SelectContentDataSet, which calls the same method and then raises the
 * callback. Both end in ShowPreviewImage, which loads into previewImageNewPage; ChangeTextures
 * then hands the sprite to previewImage and destroys the one it replaces, at once or when the
 * reveal ends.
 */
using LUMO.UI;
using LUMO.Utils;
using Platform.Core;
using Platform.Imaging;
using Platform.Layout;
using Platform.Logging;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The page preview behind a book's list: the picture of one page group, leafed by the two
/// buttons or a swipe, uncovered by a short sliding reveal. It follows the list without telling
/// it; a page the reader chooses is reported back so the list can scroll there. At most the shown
/// and the incoming page are held in memory.
/// </summary>
public class PanelBookViewController : Component
{
    public delegate void OnSelectContentDataSet(string dataSetId);

    public const string PreviewFilePrefix = "pagePreview_";

    public Panel? panel;
    public List<string>? contentDataSetIDs;
    /// <summary>
    /// Position of currentSetID in contentDataSetIDs; −1 while there are no pages.
    /// </summary>
    public int currentSetIDIndex = -1;
    /// <summary>
    /// Id last reported through onSelectContentDataSet; the same id is not reported twice in a row.
    /// </summary>
    public string lastLockedSetID = "";
    public string currentSetID = "";
    public Image? previewImageLoadingIcon;
    public Image? previewImage;
    public Image? previewImageNewPage;
    public RectTransform? newPageMaskRect;
    public SwipeObject? previewImageSwipeController;
    public Button? buttonPrevious;
    public Button? buttonNext;
    public OnSelectContentDataSet? onSelectContentDataSet;
    public string currentIssueId = "";
    public float animTimeSwitchPagePreview = 0.3f;
    /// <summary>
    /// Set only while a reveal is under way; ShowPreviewImage reads it to tell whether an incoming
    /// page still waits to be swapped in.
    /// </summary>
    public Tween? showNextPageAnimation;
    /// <summary>Zoom of the shown page, reset whenever another page is shown; none when the scene has no zoom.</summary>
    public PinchZoomObject? pinchZoom;

    protected override void Awake()
    {
        if (previewImageSwipeController != null)
        {
            previewImageSwipeController.onSwipeLeft = GoToNextSetID;
            previewImageSwipeController.onSwipeRight = GoToPreviousSetID;
        }
        previewImageLoadingIcon?.Owner.SetActive(false);
    }

    /// <summary>
    /// Both holders are emptied because a reveal cut short still has its incoming picture in
    /// previewImageNewPage.
    /// </summary>
    protected override void OnDestroy()
    {
        // The page pictures belong to the preview alone.
        DestroyTexture(previewImage?.Sprite);
        DestroyTexture(previewImageNewPage?.Sprite);
    }

    public void SetUp(List<string>? setIDs, string issueId)
    {
        contentDataSetIDs = setIDs;
        currentIssueId = issueId;
        if (setIDs is { Count: > 0 })
        {
            currentSetIDIndex = 0;
            currentSetID = setIDs[0];
        }
        else
        {
            currentSetIDIndex = -1;
            currentSetID = "dummy";
        }
        // Runs for an empty list too: when no picture exists for the placeholder id, the swap puts
        // in an empty sprite and so clears the previous book's page.
        ShowPreviewImage(currentSetID, fromRight: true, animated: false);
        var count = setIDs?.Count ?? 0;
        SetPressable(buttonPrevious, false);
        // The first page is showing, so going on needs at least two; with one page or none both
        // buttons stay off.
        SetPressable(buttonNext, count >= 2);
    }

    /// <summary>
    /// Unknown ids and the page already shown are ignored, so repeated calls while the list scrolls
    /// neither reload the file nor restart the reveal.
    /// </summary>
    public void ShowContentDataSet(string? setID, bool animated)
    {
        if (string.IsNullOrEmpty(setID) || contentDataSetIDs == null) return;
        var index = contentDataSetIDs.IndexOf(setID);
        if (index < 0 || index == currentSetIDIndex) return;
        var old = currentSetIDIndex;
        currentSetIDIndex = index;
        currentSetID = setID;
        // A higher index comes in from the right: from page 2 to 3 is true, from 3 to 2 false.
        ShowPreviewImage(setID, fromRight: old < index, animated);
        Platform.Logging.Log.Info("Seite: " + setID);
        SetPressable(buttonPrevious, index != 0);
        SetPressable(buttonNext, index != contentDataSetIDs.Count - 1);
    }

    public void SelectContentDataSet(int setIDIndex)
    {
        if (setIDIndex == currentSetIDIndex || contentDataSetIDs == null) return;
        if (setIDIndex < 0 || setIDIndex >= contentDataSetIDs.Count) return;
        // Must run before the report, because it updates currentSetID, which the lines below
        // compare and pass on.
        ShowContentDataSet(contentDataSetIDs[setIDIndex], animated: true);
        if (lastLockedSetID == currentSetID) return;
        lastLockedSetID = currentSetID;
        onSelectContentDataSet?.Invoke(currentSetID);
    }

    public void GoToPreviousSetID()
    {
        if (contentDataSetIDs != null && currentSetIDIndex > 0) SelectContentDataSet(currentSetIDIndex - 1);
    }

    public void GoToNextSetID()
    {
        // For an empty list the test is −1 < −1, so nothing happens.
        if (contentDataSetIDs != null && currentSetIDIndex < contentDataSetIDs.Count - 1) SelectContentDataSet(currentSetIDIndex + 1);
    }

    /// <summary>The file of a data set's page picture, or none when the id would lead out of the book's folder.</summary>
    public static string? PreviewPath(string issueId, string setID) =>
        SafePath.TryCombineInside(ContentManager.GetIssuePath(issueId), PreviewFilePrefix + setID + ".jpg", out var path) ? path : null;

    private void ShowPreviewImage(string setID, bool fromRight, bool animated)
    {
        if (showNextPageAnimation != null)
        {
            showNextPageAnimation.Kill();
            showNextPageAnimation = null;
            // Completes the interrupted reveal first: its page becomes the shown one before the
            // incoming slot is overwritten, otherwise that texture would lose its last holder
            // without being destroyed.
            ChangeTextures();
        }
        ResetPreviewImages();
        Sprite? sprite = null;
        var path = PreviewPath(currentIssueId, setID);
        if (path != null && LMFileManager.FileExists(path))
        {
            byte[]? bytes = null;
            // A failed read leaves bytes null, which keeps the file from being discarded below as
            // damaged.
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            var texture = TextureUtil.GetTexture2DFromBytes(bytes, TextureFormat.RGB24, false);
            if (texture != null)
            {
                texture.filterMode = FilterMode.Bilinear;
                texture.name = PreviewFilePrefix + setID;
                sprite = TextureUtil.GetSpriteFromTexture(texture, texture.width, texture.height, 100);
            }
            else if (bytes != null)
            {
                // A stored picture that does not decode is given up, so that the next update fetches it again.
                ContentManager.DiscardDamagedFile(path);
            }
        }
        // A missing or unreadable picture gives a null sprite, so the page appears empty instead
        // of keeping its predecessor's picture. Without a holder the new texture is destroyed
        // here, as nothing else would do it.
        if (previewImageNewPage != null) previewImageNewPage.Sprite = sprite;
        else DestroyTexture(sprite);
        if (animated) MoveInNewPage(fromRight);
        else ChangeTextures();
    }

    private void ResetPreviewImages()
    {
        if (newPageMaskRect != null)
        {
            Tweens.Kill(newPageMaskRect);
            // The mask covers the area with its background: it is only there during a reveal.
            newPageMaskRect.Owner.SetActive(false);
        }
        if (previewImageNewPage != null)
        {
            Tweens.Kill(previewImageNewPage.Transform);
            previewImageNewPage.Owner.SetActive(false);
        }
    }

    /// <summary>
    /// Call once per loaded page: the incoming slot is emptied here, so a second call would move
    /// null into previewImage and blank the page.
    /// </summary>
    private void ChangeTextures()
    {
        if (previewImage == null || previewImageNewPage == null) return;
        var old = previewImage.Sprite;
        previewImage.Sprite = previewImageNewPage.Sprite;
        previewImageNewPage.Sprite = null;
        previewImageNewPage.Owner.SetActive(false);
        newPageMaskRect?.Owner.SetActive(false);
        pinchZoom?.ResetZoom();
        if (old != null && old != previewImage.Sprite)
        {
            DestroyTexture(old);
            UnusedAssets.Release();
        }
    }

    private void MoveInNewPage(bool fromRight)
    {
        if (previewImageNewPage == null || newPageMaskRect == null)
        {
            ChangeTextures();
            return;
        }
        var picture = previewImageNewPage.Transform;
        newPageMaskRect.Owner.SetActive(true);
        previewImageNewPage.Owner.SetActive(true);
        var w = picture.rect.width;
        Tweens.Kill(picture);
        picture.AnchoredPosition = picture.AnchoredPosition with { X = fromRight ? -w : w };
        // Picture and mask move by opposite amounts, so a picture lying inside the mask seems to
        // stand still while the mask's edge uncovers it. From the right with width 400: picture
        // −400 and mask 400 at the start, −200 and 200 halfway, both 0 at the end.
        showNextPageAnimation = Tweens.To(picture, () => picture.AnchoredPosition.X, x =>
            {
                picture.AnchoredPosition = picture.AnchoredPosition with { X = x };
                UpdateMaskPosition();
            }, 0f, animTimeSwitchPagePreview)
            .SetEase(Ease.Linear)
            .OnComplete(MoveInNewPageFinished);
        // Sets the mask's starting place directly, since UpdateMaskPosition only runs once the
        // tween writes a value.
        var maskWidth = newPageMaskRect.rect.width;
        newPageMaskRect.AnchoredPosition = newPageMaskRect.AnchoredPosition with { X = fromRight ? maskWidth : -maskWidth };
    }

    private void UpdateMaskPosition()
    {
        if (newPageMaskRect == null || previewImageNewPage == null) return;
        newPageMaskRect.AnchoredPosition = newPageMaskRect.AnchoredPosition with { X = -previewImageNewPage.Transform.AnchoredPosition.X };
    }

    private void MoveInNewPageFinished()
    {
        // Cleared so that the next ShowPreviewImage does not take the finished reveal for a
        // running one and swap a second time.
        showNextPageAnimation = null;
        ChangeTextures();
    }

    private static void SetPressable(Button? button, bool pressable)
    {
        if (button != null) button.Interactable = pressable;
    }

    private static void DestroyTexture(Sprite? sprite)
    {
        // Skips a null sprite, one without texture and a texture already destroyed, so callers
        // need no checks.
        if (sprite?.texture is { isDestroyed: false } texture) texture.Destroy();
    }
}
