/*
 * Builds one icon per page from a template and moves a highlight between them. SetPageCount
 * replaces the icons and forgets the highlighted image, so SetPage has to follow it before a dot
 * is highlighted again. SetPage finds an icon by its place among the owner's children, which must
 * therefore stay in page order. Clicks travel from the icon through OnUserClickPagerIcon to
 * onClickPagerIcon.
 */
using System.Numerics;
using Platform.Core;
using Platform.Imaging;
using Platform.UI;

/// <summary>A row of page dots, one per page, centred on the pager, with the current page highlighted.</summary>
public class Pager : Component
{
    public delegate void OnClickPagerIcon(int pageID);

    public OnClickPagerIcon? onClickPagerIcon;
    public int pageCount;
    /// <summary>The highlighted page, counted from 1.</summary>
    public int currentPageIndex;
    public Image? currentPageIconImage;
    public Prefab? pageIconTemplate;
    public int distanceBetweenPageIconObjects;
    public Color idleColor = Color.white;
    public Color selectedColor = Color.white;
    public Sprite? idleSprite;
    public Sprite? selectedSprite;

    protected override void Awake() => SetPageCount(pageCount);

    public void SetPageCount(int count)
    {
        pageCount = count;
        var children = Owner.Children;
        // Counts down so that removing a child does not shift the ones still to be visited.
        for (var i = children.Count - 1; i >= 0; i--) children[i].DestroyImmediate();
        currentPageIconImage = null;
        if (pageIconTemplate == null) return;
        float w = 0;
        for (var i = 1; i <= count; i++)
        {
            var obj = pageIconTemplate.Instantiate(Owner);
            obj.Name = "PagerIcon_" + i;
            obj.Transform.LocalScale = Vector3.One;
            // The first icon's width stands for all of them in the spacing below.
            if (i == 1) w = obj.Transform.rect.width;
            var icon = obj.GetComponent<PagerIcon>();
            if (icon != null)
            {
                icon.onClickIcon = OnUserClickPagerIcon;
                icon.pageID = i;
            }
            var d = distanceBetweenPageIconObjects;
            // Centres the row around zero. With width 20, gap 10 and three pages the row is 80
            // wide, and the icons land at -30, 0 and 30.
            obj.Transform.AnchoredPosition = new Vector2(w / 2 - (w * count + d * (count - 1)) / 2 + (w + d) * (i - 1), 1);
        }
    }

    public void SetPage(int pageIndex)
    {
        if (pageIndex < 1 || pageIndex > pageCount) return;
        currentPageIndex = pageIndex;
        // The old dot is reset before the new one is coloured, so choosing the current page again
        // leaves it highlighted.
        if (currentPageIconImage is { IsDestroyed: false } previous)
        {
            previous.Color = idleColor;
            if (idleSprite != null) previous.Sprite = idleSprite;
        }
        var children = Owner.Children;
        if (pageIndex - 1 >= children.Count) return;
        var icon = children[pageIndex - 1].GetComponent<PagerIcon>();
        currentPageIconImage = icon?.selectorImage;
        if (currentPageIconImage == null) return;
        currentPageIconImage.Color = selectedColor;
        if (selectedSprite != null) currentPageIconImage.Sprite = selectedSprite;
    }

    public int GetPageCount() => pageCount;

    public int GetCurrentPage() => currentPageIndex;

    /// <summary>
    /// Only reports the page number; the highlight does not move until SetPage is called.
    /// </summary>
    public void OnUserClickPagerIcon(PagerIcon pagerIcon) => onClickPagerIcon?.Invoke(pagerIcon.pageID);
}
