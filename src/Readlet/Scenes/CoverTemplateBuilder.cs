/*
 * Builds the object tree of a shelf book and wires it to its CoverSelector. Create wraps Build in
 * a prefab; Build stacks card, cover and title under a root of CellSize, places the marks and
 * state buttons on the cover, hands the parts to the selector and connects the clicks to it. The
 * marks, the progress bar and the buttons start hidden, so a new instance shows the cover and
 * title until they are switched on. The constants feed one another's positions, so a changed size
 * moves its neighbours.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The template of one book on the shelf: a white card with the cover picture, the new-book
/// ribbon, the round state buttons over the lower right corner, the progress bar across the
/// cover's foot and the title under it.
/// </summary>
public static class CoverTemplateBuilder
{
    public const string TemplateName = "CoverSelector";
    public static readonly Vector2 CoverSize = new(320, 480);
    public const float TitleGap = 10f;
    /// <summary>
    /// Has to hold TitleMaxLines lines of small text, which gives 62 / 2 = 31 to a line.
    /// </summary>
    public const float TitleHeight = 62f;
    public const float ButtonSize = 56f;
    public const float ButtonInset = 12f;
    public const float ProgressHeight = 10f;
    public const int TitleMaxLines = 2;
    public const float HoverOutset = 5f;
    /// <summary>The new-book mark: a bookmark on the cover's left edge, most of it outside the picture so that it leaves the cover's own title free.</summary>
    public static readonly Vector2 NewMarkSize = new(24, 80);
    public const float NewMarkInside = 8f;

    /// <summary>
    /// The whole cell a book takes up: 320 wide and 480 + 10 + 62 = 552 high. A layout that places
    /// the covers needs this size and not CoverSize.
    /// </summary>
    public static Vector2 CellSize => new(CoverSize.X, CoverSize.Y + TitleGap + TitleHeight);

    public static Prefab Create(Theme theme) => new(TemplateName, () => Build(theme));

    private static SceneObject Build(Theme theme)
    {
        var root = new SceneObject(TemplateName);
        root.Transform.SizeDelta = CellSize;
        var group = root.AddComponent<FadeGroup>();

        var card = UiFactory.Create("Card", root);
        UiFactory.TopBand(card, CoverSize.Y);
        // The card has the cover's size and lies behind it, so it gives up the pointer and leaves
        // clicks to the cover.
        UiFactory.AddImage(card, Color.white, 6).RaycastTarget = false;

        var coverObj = UiFactory.Create("Cover", root);
        UiFactory.TopBand(coverObj, CoverSize.Y);
        var cover = UiFactory.AddImage(coverObj, Color.white);
        var coverButton = coverObj.AddComponent<Button>();
        // Over a cover the mouse draws a brand-coloured frame around its card.
        var frame = UiFactory.AddHover(root, coverButton, theme.Brand, 10);
        // The frame reaches 5 beyond the card on each side: it starts 5 above the top and is 480 +
        // 2 * 5 = 490 high, so it ends 5 below the foot.
        UiFactory.TopBand(frame, CoverSize.Y + 2 * HoverOutset, top: -HoverOutset, left: -HoverOutset, right: -HoverOutset);
        var ribbon = UiFactory.Create("NewMark", coverObj);
        // The offset 8 - 24 = -16 starts the mark 16 to the left of the cover, so 8 of its 24 lie
        // inside. It also rises 12 above the cover's top edge.
        UiFactory.At(ribbon, new Vector2(0, 1), NewMarkSize, new Vector2(NewMarkInside - NewMarkSize.X, 12));
        UiFactory.AddImage(ribbon, theme.Accent, 4).RaycastTarget = false;
        var progressObj = UiFactory.Create("ProgressBar", coverObj);
        var pt = progressObj.Transform;
        pt.AnchorMin = new Vector2(0, 0);
        pt.AnchorMax = new Vector2(1, 0);
        pt.Pivot = new Vector2(0.5f, 0);
        pt.SizeDelta = new Vector2(0, ProgressHeight);
        pt.AnchoredPosition = Vector2.Zero;
        var slider = UiFactory.AddProgressBar(progressObj, new Color(0f, 0f, 0f, 0.25f), theme.Accent);

        // Measured from the lower right corner: 12 to the left and 12 + 10 = 22 up, which keeps
        // the buttons clear of the progress bar.
        var corner = new Vector2(-ButtonInset, ButtonInset + ProgressHeight);
        // Download, cancel and delete share one spot and would cover one another, so no more than
        // one of them should be active at a time.
        var download = StateButton("CoverButtonDownload", coverObj, theme, corner, IconButtons.Download);
        var cancel = StateButton("CoverButtonCancel", coverObj, theme, corner, IconButtons.Cancel);
        var delete = StateButton("CoverButtonDelete", coverObj, theme, corner, IconButtons.Delete);
        // Moved left by 56 + 12 = 68 from the shared spot, so it can be shown next to whichever
        // button stands there, with a gap of 12.
        var info = StateButton("CoverButtonInfo", coverObj, theme, corner - new Vector2(ButtonSize + ButtonInset, 0), IconButtons.Info);

        var titleObj = UiFactory.Create("Title", root);
        UiFactory.TopBand(titleObj, TitleHeight, top: CoverSize.Y + TitleGap);
        var title = UiFactory.AddLabel(titleObj, "", theme.Regular, Theme.SmallSize, Theme.Text, TextAlignment.UpperCenter);
        title.MaxLines = TitleMaxLines;

        var selector = root.AddComponent<CoverSelector>();
        selector.cover = cover;
        selector.title = title;
        selector.progressBar = slider;
        selector.fadeGroup = group;
        selector.imageIconNewGO = ribbon;
        selector.updateMarkGO = CoverUpdateMarkBuilder.Build(coverObj, theme);
        selector.buttonDownloadGO = download.Owner;
        selector.buttonDownloadCancelGO = cancel.Owner;
        selector.buttonInfoGO = info.Owner;
        selector.buttonDeleteGO = delete.Owner;
        selector.progressBarGO = progressObj;

        // The cover's name is its book's title, filled in as the shelf is walked.
        FocusBuilder.Add(coverObj, "");
        FocusBuilder.Add(download.Owner, KeyboardTexts.Get(KeyboardTexts.NameDownload));
        FocusBuilder.Add(cancel.Owner, KeyboardTexts.Get(KeyboardTexts.NameCancelDownload));
        FocusBuilder.Add(info.Owner, KeyboardTexts.Get(KeyboardTexts.NameBookInfo));
        FocusBuilder.Add(delete.Owner, KeyboardTexts.Get(KeyboardTexts.NameDelete));

        coverButton.OnClick.AddListener(selector.OnClick);
        download.OnClick.AddListener(selector.OnClickDownload);
        // Cancel calls the same handler as the cover itself, so a change to OnClick affects both.
        cancel.OnClick.AddListener(selector.OnClick);
        info.OnClick.AddListener(selector.OnClickAbout);
        delete.OnClick.AddListener(selector.OnClickDelete);

        // The update mark is missing from this list because its own builder has already hidden it.
        foreach (var hidden in new[] { ribbon, progressObj, download.Owner, cancel.Owner, info.Owner, delete.Owner })
            hidden.SetActive(false);
        return root;
    }

    private static Button StateButton(string name, SceneObject cover, Theme theme, Vector2 offset, string icon)
    {
        var obj = IconButtons.Round(name, cover, ButtonSize, theme.Brand, icon, Color.white);
        // Anchored to the cover's lower right corner, so a negative x moves the button inward and
        // a positive y moves it up.
        UiFactory.At(obj, new Vector2(1, 0), new Vector2(ButtonSize, ButtonSize), offset);
        var button = obj.AddComponent<Button>();
        // Half the button's size as radius keeps the highlight as round as the button.
        UiFactory.AddHover(obj, button, IconButtons.HoverOnBrand, ButtonSize / 2);
        return button;
    }
}
