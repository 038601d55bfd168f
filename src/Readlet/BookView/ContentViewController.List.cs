/*
 * Turns the open book's chapters into pooled blocks, dividers and entry buttons under contentRT,
 * and ties the scroll position to the page preview. BuildContentList fills
 * currentContentButtonsList in display order, and the later steps walk that list to switch, find
 * and scroll to entries. Layout positions run downward as negative Y, while TopOf and ScrollOffset
 * are positive, so those two compare directly. A block that changes height can have the whole
 * stack placed again, which ends a running scroll, so start a scroll after the layout and not
 * before it.
 */
using Harwick.ContentManagement;
using Platform.Core;
using Platform.InputSystem;
using Platform.Layout;
using Platform.Tweening;

namespace LUMO.Readlet;

// Building the list from the content description, laying it out, and keeping it cheap: only
// the entries near the window stay switched on.
public partial class ContentViewController
{
    /// <summary>
    /// Dividers are looked up in the pool by this name, so GetNewChapterBlockDivider sets it on
    /// each one it hands out.
    /// </summary>
    public const string ChapterBlockDividerName = "ChapterBlockDivider";
    public const string ButtonsHolderName = "Buttons";

    /// <summary>
    /// With the pool, buttons are taken out of their blocks and put away on their own, so that each
    /// kind can be found again by its component type. Without it the children are destroyed.
    /// </summary>
    private void ClearContentList(bool useObjectPool)
    {
        if (contentRT != null)
        {
            var children = contentRT.Owner.Children;
            // Counts down so that a child leaving the parent does not shift the indices still to
            // come.
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i];
                if (!useObjectPool)
                {
                    child.SetActive(false);
                    child.SetParent(null);
                    child.DestroyImmediate();
                    continue;
                }
                if (child.GetComponent<ChapterBlock>() is { } block)
                {
                    if (block.buttonsHolderRT != null) ClearButtons(block.buttonsHolderRT);
                }
                else if (child.Find(ButtonsHolderName) is { Parent: var p } holder && p == child)
                {
                    ClearButtons(holder.Transform);
                }
                ObjectPool.AddObject(child);
            }
        }
        // Null means that no list is built, and the key, focus and place methods return early on
        // it. BuildContentList sets an empty list instead when there is no data.
        currentContentButtonsList = null;
    }

    private static void ClearButtons(RectTransform buttonsRT)
    {
        var children = buttonsRT.Owner.Children;
        for (var i = children.Count - 1; i >= 0; i--) ObjectPool.AddObject(children[i]);
    }

    private void BuildContentList()
    {
        currentContentButtonsList = new List<ButtonContent>();
        if (currentContentData == null || contentRT == null) return;
        var chapters = currentContentData.chapterList;
        for (var i = 0; i < chapters.Count; i++)
        {
            var block = BuildChapterBlock(chapters[i]);
            Attach(block.Owner, contentRT.Owner);
            block.UpdateTitleSize();
            // Dividers go between chapters only: three chapters get two.
            if (i < chapters.Count - 1) Attach(GetNewChapterBlockDivider(), contentRT.Owner);
        }
        OnScrollViewContentLayoutChanged();
    }

    private ChapterBlock BuildChapterBlock(Chapter chapter)
    {
        var block = GetNewChapterBlock();
        block.SetTitle(chapter.id);
        foreach (var dataSet in chapter.dataSetList)
            foreach (var category in dataSet.categoryList)
                AddButtonsToChapterBlock(block, category.entryList, dataSet.id);
        // The block is not in the list yet, so only its inside is laid out here; BuildContentList
        // places the whole stack once at the end.
        OnChapterBlockContentLayoutChanged(block, updateScrollViewContentLayout: false);
        return block;
    }

    private void AddButtonsToChapterBlock(ChapterBlock chapterBlock, List<ContentDataEntry> entryList, string dataSetId)
    {
        foreach (var entry in entryList)
        {
            var button = GetNewButtonAudio();
            button.HideProgressBar();
            button.usesMediaProgressBar = true;
            button.SetLabel(entry.name);
            button.SetDataSetId(dataSetId);
            // Has to be set before SetAvailable, because SoundPathOf reads the file name back from
            // the button.
            button.SetResourceFile(entry.fileName);
            button.SetState(ButtonContentMedia.State.Unset);
            // A file name that would lead out of the book's folder names no entry of this book.
            button.SetAvailable(SoundPathOf(button) != null);
            button.buttonContentClicked.Listen(OnContentButtonClicked);
            button.SetChapterBlock(chapterBlock);
            if (chapterBlock.buttonsHolderRT != null) Attach(button.Owner, chapterBlock.buttonsHolderRT.Owner);
            // The order of adding (chapter, data set, category, entry) is the order from top to
            // bottom, which SetContentButtonsActiveState and the first-match searches rely on.
            currentContentButtonsList!.Add(button);
        }
    }

    private static void Attach(SceneObject obj, SceneObject parent)
    {
        obj.SetParent(parent);
        // A reused object may carry an old scale, and a button may have been switched off by
        // SetContentButtonsActiveState, so both are set anew.
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        obj.SetActive(true);
    }

    private SceneObject GetNewChapterBlockDivider()
    {
        var obj = ObjectPool.GetObjectByName(ChapterBlockDividerName) ?? Instantiate(chapterBlockDividerTemplate);
        obj.Name = ChapterBlockDividerName;
        return obj;
    }

    /// <summary>
    /// Takes a block from the pool or else clones the template; a missing template or one without
    /// the component throws here instead of leaving a gap in the list.
    /// </summary>
    private ChapterBlock GetNewChapterBlock() =>
        (ObjectPool.GetObjectByComponentType<ChapterBlock>() ?? Instantiate(chapterBlockTemplate)).GetComponent<ChapterBlock>()
        ?? throw new InvalidOperationException("The chapter block template has no ChapterBlock.");

    private ButtonContentAudio GetNewButtonAudio() =>
        (ObjectPool.GetObjectByComponentType<ButtonContentAudio>() ?? Instantiate(buttonAudioTemplate)).GetComponent<ButtonContentAudio>()
        ?? throw new InvalidOperationException("The audio button template has no ButtonContentAudio.");

    private static SceneObject Instantiate(Prefab? template) =>
        (template ?? throw new InvalidOperationException("The book view's templates are not set up.")).Instantiate();

    private void OnScrollViewContentLayoutChanged()
    {
        if (contentRT == null) return;
        // A scroll still running would head for a position worked out from the old layout.
        Tweens.Kill(contentRT);
        var children = contentRT.Owner.Children;
        var y = -paddingContentListChapterBlockTop;
        var height = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i].Transform;
            UiRects.Place(t, 0, y);
            // Distance from the content's top to this child's bottom; the last child's value
            // becomes the content height. With a top padding of 10 and heights of 100 and 50, the
            // children sit at -10 and -110 and the height ends at 160.
            height = UiRects.Height(t) - y;
            y -= UiRects.Height(t);
        }
        UiRects.SetHeight(contentRT, children.Count == 0 ? 0 : height);
    }

    /// <summary>
    /// Lays out one block again and moves the blocks below it only if its height really changed, so
    /// an unchanged block does not end a running scroll.
    /// </summary>
    private void OnChapterBlockContentLayoutChanged(ChapterBlock? chapterBlock, bool updateScrollViewContentLayout)
    {
        if (chapterBlock == null) return;
        var before = UiRects.Height(chapterBlock.rect ?? chapterBlock.Transform);
        chapterBlock.UpdateSizeAndButtonPositions();
        var after = UiRects.Height(chapterBlock.rect ?? chapterBlock.Transform);
        if (after != before && updateScrollViewContentLayout) OnScrollViewContentLayoutChanged();
    }

    /// <summary>The button's top relative to the top of the list's content (zero or negative).</summary>
    public static float GetYPositionOfButtonContentInScrollView(ButtonContent button)
    {
        // Adds up the offsets of button, holder and block: -60, -40 and -300 give -400, which
        // TopOf turns into 400.
        var y = UiRects.Y(button.Transform);
        if (button.myChapterBlock is { } block)
        {
            if (block.buttonsHolderRT != null) y += UiRects.Y(block.buttonsHolderRT);
            y += UiRects.Y(block.Transform);
        }
        return y;
    }

    private static float TopOf(ButtonContent button) => -GetYPositionOfButtonContentInScrollView(button);

    /// <summary>
    /// Zero at the top of the list, growing as the content moves up.
    /// </summary>
    private float ScrollOffset => contentRT?.AnchoredPosition.Y ?? 0f;

    private float ViewportHeight => scrollRect?.ViewRect.rect.height ?? 0f;

    /// <summary>Switches on the buttons that reach into the window and off all others.</summary>
    private void SetContentButtonsActiveState()
    {
        var buttons = currentContentButtonsList;
        if (buttons == null) return;
        var off = ScrollOffset;
        var h = ViewportHeight;
        // Walking from the bottom up, the first button found wholly above the window means that
        // all earlier ones are above it too, so they are switched off without being measured.
        var aboveMet = false;
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (aboveMet)
            {
                if (b.Owner.ActiveSelf) b.Owner.SetActive(false);
                continue;
            }
            var top = TopOf(b);
            // With an offset of 500 and a window of 300, a button at 420 with a height of 80 ends
            // exactly at 500 and is off; one starting at 800 is still on.
            var active = top <= off + h && top + UiRects.Height(b.Transform) > off;
            if (!active && top <= off + h) aboveMet = true;
            if (b.Owner.ActiveSelf != active) b.Owner.SetActive(active);
        }
    }

    /// <summary>
    /// Scrolls as little as needed: an entry above the window's top, or a forced one, is aligned to
    /// the top, one reaching below is brought up by its bottom, and one in full view stays put.
    /// </summary>
    public void ScrollToButtonContent(ButtonContent? buttonContent, bool forceAlignToTopBorder)
    {
        if (buttonContent == null || contentRT == null) return;
        scrollRect?.StopMovement();
        Tweens.Kill(contentRT);
        var top = TopOf(buttonContent);
        var bh = UiRects.Height(buttonContent.Transform);
        var off = ScrollOffset;
        var vh = ViewportHeight;
        var ch = UiRects.Height(contentRT);
        float target;
        if (off > top || forceAlignToTopBorder)
        {
            target = top;
        }
        else
        {
            target = off;
            // With an offset of 0, a window of 600 and an entry from 700 to 800, the target is
            // 200.
            if (off + vh < top + bh) target = top + bh - vh;
        }
        // Stop at the list's ends: a list shorter than its window (the drawer open) stays at its top
        // instead of sliding down and springing back.
        target = Math.Clamp(target, 0, MathF.Max(0, ch - vh));
        if (target != off) Tweens.AnchorPosY(contentRT, target, 0.4f);
    }

    private void UpdateBookView()
    {
        var buttons = currentContentButtonsList;
        if (buttons == null) return;
        var off = ScrollOffset;
        // Takes the first entry that starts below the window's top edge, so one partly scrolled
        // out is passed over: at offset 300, tops of 250 and 330 pick the second. Without a match
        // the preview stays as it is.
        foreach (var b in buttons)
        {
            if (off < TopOf(b))
            {
                panelBookViewController?.ShowContentDataSet(b.GetDataSetId(), animated: true);
                return;
            }
        }
    }

    private void OnSelectContentDataSet(string dataSetId)
    {
        // Stopping comes first because it hides the progress bar and may lay out the list again,
        // which would end the scroll started below and shift its target.
        StopCurrentMediaContent();
        scrollRect?.StopMovement();
        checkForScrollViewPositionChanges = false;
        checkForUpdateBookView = false;
        ScrollToButtonContent(GetButtonContentByDataSetId(dataSetId), true);
    }

    /// <summary>
    /// Several entries can share a data set; the first in list order stands for it.
    /// ScrollToButtonContent ignores a null result.
    /// </summary>
    private ButtonContent? GetButtonContentByDataSetId(string dataSetId)
    {
        if (currentContentButtonsList == null) return null;
        foreach (var b in currentContentButtonsList)
            if (b.GetDataSetId() == dataSetId) return b;
        return null;
    }

    /// <summary>
    /// Taking hold of the list pauses the sound and ends a running scroll, so the two do not pull
    /// against each other. The scrollbar value is noted as the start for telling later whether the
    /// list moved.
    /// </summary>
    private void OnStartDraggingScrollView(PointerEventData eventData)
    {
        PauseCurrentMediaContent();
        if (contentRT != null) Tweens.Kill(contentRT);
        checkForScrollViewPositionChanges = false;
        checkForUpdateBookView = false;
        lastScrollViewValue = scrollViewValueOnPressDown = ScrollbarValue;
    }

    private void OnEndDraggingScrollView(PointerEventData eventData)
    {
        // Only now, with the list released, does the watch for its coming to rest begin; the
        // preview is not due until then.
        checkForScrollViewPositionChanges = true;
        checkForUpdateBookView = false;
    }
}
