/*
 * Constructs the reading screen in code and returns its controller ready wired. Build creates the
 * root, the title band and the body, lets BuildPreview and then BuildDrawer fill the body, and
 * hands ContentViewController its references and the three list prefabs. Input is routed by
 * listeners: the page buttons call the preview's controller, the strap calls the drawer's, and
 * gestures start in the picture area. The sound and sleep timer objects go beside the root under
 * the same parent. Statement order matters, because components are referenced once they have been
 * added and later siblings lie over earlier ones.
 */
using System.Numerics;
using LUMO.UI;
using Platform.Core;
using Platform.Imaging;
using Platform.Layout;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The book view: a full-screen panel under the header with the book's title line, the page
/// preview filling the area behind the list, and the drawer with the list of chapters rising
/// from the bottom. Also the templates of the list's entries, chapter blocks and dividers.
/// </summary>
public static partial class BookViewBuilder
{
    /// <summary>
    /// Serves both as the width of the coloured strip and as the left inset of the entries beside
    /// it, so the two meet without a gap or an overlap.
    /// </summary>
    public const float StripWidth = 56f;
    /// <summary>
    /// The resting height of an entry without its progress bar. The icon's vertical offset is
    /// derived from it, while the bar's position in the entry template is a plain number that does
    /// not follow.
    /// </summary>
    public const float EntryHeight = 96f;
    /// <summary>
    /// Used for the strap and again for the top of the viewport beneath it, which keeps the list
    /// from sliding under the strap.
    /// </summary>
    public const float StrapHeight = 48f;
    /// <summary>
    /// Besides the buttons themselves it sets the width of the picture area, which leaves room for
    /// one button on either side.
    /// </summary>
    public const float PageButtonSize = 72f;

    /// <summary>
    /// Adds three objects to the parent: the view, the sound controller and the sleep timer.
    /// Removing the view's object alone therefore leaves the other two behind.
    /// </summary>
    public static ContentViewController Build(SceneObject parent, Theme theme)
    {
        var root = UiFactory.Create("ContentView", parent);
        UiFactory.Stretch(root, top: Theme.HeaderHeight);
        UiFactory.AddImage(root, Theme.Background);
        root.AddComponent<FadeGroup>();

        var titleObj = UiFactory.Create("Title", root);
        UiFactory.TopBand(titleObj, Theme.StatusHeight, left: Theme.SideMargin, right: Theme.SideMargin);
        var title = UiFactory.AddLabel(titleObj, "", theme.Bold, Theme.BodySize, Theme.Text, TextAlignment.MiddleCenter);
        // A long title takes a second line (large text leaves fewer units across); the lines sit closer to keep to the band.
        title.MaxLines = 2;
        title.LineSpacing = 0.85f;

        // Everything below the title line: the preview, with the drawer rising over it.
        var body = UiFactory.Create("Body", root);
        // The top inset equals the height of the title band, so the body begins where the title
        // ends; change both together.
        UiFactory.Stretch(body, top: Theme.StatusHeight);

        var preview = BuildPreview(body, theme);
        // Created after the preview, so that the drawer lies over the picture and takes the
        // pointer where the two overlap.
        var drawer = BuildDrawer(body, out var scroll, out var content);

        var panel = root.AddComponent<Panel>();
        // Picks up the FadeGroup added to the root at the start, which must therefore exist by
        // now.
        panel.fadeGroup = root.GetComponent<FadeGroup>();
        panel.openCloseAnimTime = Theme.PanelFadeSeconds;
        // The view starts closed; opening it is left to whoever holds the returned controller.
        panel.isOpen = false;

        // The app's one playback component; the outputs of the sounds are added to its object.
        UiFactory.Create("SoundController", parent).AddComponent<SoundController>();

        var view = root.AddComponent<ContentViewController>();
        view.panel = panel;
        view.textFieldTitle = title;
        view.contentListController = drawer;
        view.scrollRect = scroll;
        view.contentRT = content;
        view.panelBookViewController = preview;
        // Beside the view, not on it: the timer runs on while the book is closed and the shelf shows.
        view.sleepTimer = UiFactory.Create("SleepTimer", parent).AddComponent<SleepTimer>();
        // View and timer refer to each other, so both have to exist before either link is
        // complete.
        view.sleepTimer.contentView = view;
        // Loaded once here and captured by the lambda below, so that the entries made from the
        // template share the same pictures.
        var icons = EntryIcons.Load();
        // The prefab holds a function and not a finished object. Its name repeats the one the
        // builder gives to the root object, here and for the chapter block, so rename both places
        // together.
        view.buttonAudioTemplate = new Prefab("ButtonAudio", () => BuildEntryTemplate(theme, icons));
        view.chapterBlockTemplate = new Prefab("ChapterBlock", () => BuildChapterBlockTemplate(theme));
        view.chapterBlockDividerTemplate = new Prefab(ContentViewController.ChapterBlockDividerName, BuildDividerTemplate);
        BuildNumberField(view, titleObj, theme);
        return view;
    }

    /// <summary>
    /// Layers the preview from back to front: the picture inside its zoom object, the mask with the
    /// incoming page, the loading icon and the rotate button, all within the clipped area. The page
    /// buttons stand outside that area, so its mask does not cut them off.
    /// </summary>
    private static PanelBookViewController BuildPreview(SceneObject body, Theme theme)
    {
        var previewObj = UiFactory.Create("PagePreview", body);
        UiFactory.Stretch(previewObj);
        var previewPanel = previewObj.AddComponent<Panel>();
        // Open from the start, unlike the outer panel: the preview appears and disappears with the
        // view around it.
        previewPanel.isOpen = true;

        // The picture area: the upper part that the closed drawer leaves free, clipped.
        var area = UiFactory.Create("PictureArea", previewObj);
        area.Transform.AnchorMin = new Vector2(0, 0.5f);
        area.Transform.AnchorMax = Vector2.One;
        area.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // The width gives up 2 * (72 + 16) = 176, so 88 stay free on either side: 8 to the edge,
        // 72 for the button and 8 between button and picture. The height gives up 24, which is 12
        // at the top and 12 at the bottom.
        area.Transform.SizeDelta = new Vector2(-2 * (PageButtonSize + 16), -24);
        area.Transform.AnchoredPosition = new Vector2(0, 0);
        // Draws nothing but gives the area a surface for the pointer, which the relay and the
        // gestures depend on.
        UiFactory.AddImage(area, Color.clear);
        // Clips the picture when it is zoomed beyond the area, which would otherwise spread over
        // the page buttons and the title.
        area.AddComponent<RectMask>();
        var relay = area.AddComponent<PointerEventRelay>();

        var zoomObj = UiFactory.Create("Zoom", area);
        // The 400 by 400 here and on the next layers is a starting size. The four objects are
        // handed over together in sizedToArea below, so a further layer that must match them
        // belongs in that list too.
        UiFactory.At(zoomObj, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        zoomObj.Transform.Pivot = new Vector2(0.5f, 0.5f);
        var pictureObj = UiFactory.Create("Picture", zoomObj);
        UiFactory.At(pictureObj, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        pictureObj.Transform.Pivot = new Vector2(0.5f, 0.5f);
        var picture = UiFactory.AddImage(pictureObj, Color.white);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        // Placed beside the zoom object and not inside it, so that scaling the old picture leaves
        // the incoming page alone.
        var maskObj = UiFactory.Create("NewPageMask", area);
        UiFactory.At(maskObj, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        maskObj.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // Where the mask has uncovered the area, its background hides the old page.
        UiFactory.AddImage(maskObj, Theme.Background).RaycastTarget = false;
        // The new page shows just where this rectangle covers it. The controller receives the
        // rectangle as newPageMaskRect, so changing its extent uncovers or hides the page.
        maskObj.AddComponent<RectMask>();
        var newPageObj = UiFactory.Create("NewPage", maskObj);
        UiFactory.At(newPageObj, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        newPageObj.Transform.Pivot = new Vector2(0.5f, 0.5f);
        var newPage = UiFactory.AddImage(newPageObj, Color.white);
        newPage.PreserveAspect = true;
        newPage.RaycastTarget = false;

        var loadingObj = UiFactory.Create("Loading", area);
        UiFactory.At(loadingObj, new Vector2(0.5f, 0.5f), new Vector2(64, 64));
        var loading = UiFactory.AddImage(loadingObj, Theme.SecondaryText);
        loading.Sprite = UiFactory.LoadSprite("Icons/loading.png");
        loading.RaycastTarget = false;

        // The picture area spans the upper half of the preview, from 0.5 to 1, so the anchor at
        // 0.75 puts the buttons level with its middle.
        var previous = PageButton("ButtonPrevious", previewObj, theme, new Vector2(0, 0.75f), new Vector2(8, 0), "previous");
        var next = PageButton("ButtonNext", previewObj, theme, new Vector2(1, 0.75f), new Vector2(-8, 0), "next");
        var placement = previewObj.AddComponent<PageButtonPlacement>();
        placement.picture = picture;
        placement.area = area.Transform;
        placement.previous = previous.Owner.Transform;
        placement.next = next.Owner.Transform;

        // A later child of the area than the picture, so it lies on top and takes the tap first.
        // It starts hidden, and its image goes to the zoom component.
        var rotateObj = UiFactory.Create("ButtonRotate", area);
        UiFactory.At(rotateObj, new Vector2(1, 1), new Vector2(64, 64), new Vector2(-12, -12));
        var rotateImage = UiFactory.AddImage(rotateObj, theme.Brand, 32);
        IconButtons.Icon(rotateObj, "rotate", 40, Color.white);
        var rotate = rotateObj.AddComponent<Button>();
        rotateObj.SetActive(false);

        var swipe = area.AddComponent<SwipeObject>();
        swipe.swipeDirection = SwipeDirection.Horizontal;
        var zoom = zoomObj.AddComponent<PinchZoomObject>();
        zoom.imageRect = pictureObj.Transform;
        zoom.imageButtonRotate = rotateImage;
        // The limit is a factor per axis: a picture laid out 400 wide can grow to 1200.
        zoom.SetScaleMax(new Vector3(3, 3, 3));
        rotate.OnClick.AddListener(zoom.RotateImage);

        var gestures = area.AddComponent<PagePreviewGestures>();
        gestures.relay = relay;
        gestures.swipe = swipe;
        gestures.zoom = zoom;
        gestures.area = area.Transform;
        gestures.sizedToArea.AddRange([zoomObj.Transform, pictureObj.Transform, maskObj.Transform, newPageObj.Transform]);

        // Added once its parts exist; the page buttons get their listeners afterwards because
        // those are methods of this instance.
        var controller = previewObj.AddComponent<PanelBookViewController>();
        controller.panel = previewPanel;
        controller.previewImageLoadingIcon = loading;
        controller.previewImage = picture;
        controller.previewImageNewPage = newPage;
        controller.newPageMaskRect = maskObj.Transform;
        controller.previewImageSwipeController = swipe;
        controller.buttonPrevious = previous;
        controller.buttonNext = next;
        controller.pinchZoom = zoom;
        previous.OnClick.AddListener(controller.GoToPreviousSetID);
        next.OnClick.AddListener(controller.GoToNextSetID);
        return controller;
    }

    private static Button PageButton(string name, SceneObject parent, Theme theme, Vector2 anchor, Vector2 offset, string icon)
    {
        var obj = UiFactory.Create(name, parent);
        UiFactory.At(obj, anchor, new Vector2(PageButtonSize, PageButtonSize), offset);
        // Taking the pivot's x from the anchor makes the offset a distance from the screen edge on
        // both sides: with 8 the left button begins 8 from the left, with -8 the right one ends 8
        // from the right.
        obj.Transform.Pivot = new Vector2(anchor.X, 0.5f);
        var disc = UiFactory.AddImage(obj, theme.Brand, PageButtonSize / 2);
        IconButtons.Icon(obj, icon, PageButtonSize * 0.6f, Color.white);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.TintTarget = true;
        // With the tint switched on, the disc's colour comes from these states, so the normal one
        // has to repeat the colour the disc was created with.
        button.NormalColor = theme.Brand;
        button.PressedColor = theme.Brand.WithAlpha(0.8f);
        button.DisabledColor = Theme.Lines;
        return button;
    }

    /// <summary>
    /// Hands back the scroll component and the content rect besides the controller, because the
    /// view needs all three. The content is the same rect that the scroll component moves.
    /// </summary>
    private static ContentListController BuildDrawer(SceneObject body, out ScrollRectExtended scroll, out RectTransform content)
    {
        var drawerObj = UiFactory.Create("ContentList", body);
        var t = drawerObj.Transform;
        // Anchored at the bottom, growing upward: its extent is both its y and its height.
        t.AnchorMin = new Vector2(0, 0);
        t.AnchorMax = new Vector2(1, 0);
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(0, 600);
        // The pivot is the top edge, so y = 600 puts the top 600 above the body's foot and the
        // height of 600 brings the bottom down to it. With y at 400 and the same height, 200 would
        // hang below the body; change both by the same amount.
        t.AnchoredPosition = new Vector2(0, 600);
        UiFactory.AddImage(drawerObj, Color.white);
        var drawer = drawerObj.AddComponent<ContentListController>();
        var fit = drawerObj.AddComponent<DrawerFit>();
        fit.drawer = drawer;
        fit.view = body.Transform;

        var strap = UiFactory.Create("Strap", drawerObj);
        UiFactory.TopBand(strap, StrapHeight);
        UiFactory.AddImage(strap, Theme.Background);
        var line = UiFactory.Create("Line", strap);
        UiFactory.TopBand(line, 2);
        UiFactory.AddImage(line, Theme.Lines).RaycastTarget = false;
        var grip = UiFactory.Create("Grip", strap);
        UiFactory.At(grip, new Vector2(0.5f, 0.5f), new Vector2(64, 8));
        UiFactory.AddImage(grip, Theme.SecondaryText, 4).RaycastTarget = false;
        var strapRelay = strap.AddComponent<PointerEventRelay>();
        // A click carries event data that OnClickStrap does not take, so the lambda drops it; the
        // drag handlers receive theirs.
        strapRelay.onClick.AddListener(_ => drawer.OnClickStrap());
        strapRelay.onBeginDrag.AddListener(drawer.OnBeginDragStrap);
        strapRelay.onDrag.AddListener(drawer.OnDragStrap);
        strapRelay.onEndDrag.AddListener(drawer.OnEndDragStrap);

        var viewport = UiFactory.Create("Viewport", drawerObj);
        UiFactory.Stretch(viewport, top: StrapHeight);
        // The drawer is white already: the viewport only catches the pointer, unseen.
        UiFactory.AddImage(viewport, Color.clear);
        viewport.AddComponent<RectMask>();
        var contentObj = UiFactory.Create("Content", viewport);
        content = contentObj.Transform;
        // The content starts without height; it has to grow with the blocks put into it before
        // there is anything to scroll.
        UiRects.HangAcross(content, 0);
        scroll = viewport.AddComponent<ScrollRectExtended>();
        scroll.Content = content;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 80f;
        return drawer;
    }
}
