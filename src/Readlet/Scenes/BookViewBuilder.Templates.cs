/*
 * Assembles the scene-object trees behind the list's prefabs. A builder creates the child objects,
 * gives them anchors and sizes and adds their graphics; the entry and the chapter block then get a
 * controlling component that is handed references to the parts. The entry nests the bar from
 * BuildProgressBar and takes its state pictures from an EntryIcons instance loaded beforehand.
 * Sizes that depend on content start at 0 or at a resting value, so the objects returned are
 * starting layouts that still have to be filled and sized.
 */
using System.Numerics;
using Platform.Core;
using Platform.Imaging;
using Platform.UI;

namespace LUMO.Readlet;

// The templates of the list: an audio entry with its seek bar, a chapter block with its turned
// title, and the divider between two blocks.
public static partial class BookViewBuilder
{
    /// <summary>
    /// Builds the tree from the back to the front and wires ButtonContentAudio near the end. The
    /// FadeGroup and the controller sit on the root, so fading or addressing the entry covers the
    /// parts beneath it. The icons are passed in so that entries of one view share a single set of
    /// pictures.
    /// </summary>
    private static SceneObject BuildEntryTemplate(Theme theme, EntryIcons icons)
    {
        var obj = new SceneObject("ButtonAudio");
        UiRects.HangAcross(obj.Transform, EntryHeight);
        var group = obj.AddComponent<FadeGroup>();

        var bg = UiFactory.Create("Background", obj);
        UiRects.HangAcross(bg.Transform, EntryHeight);
        // The entry's hit area; on the white drawer it needs no paint of its own.
        var background = UiFactory.AddImage(bg, Color.clear);

        var separator = UiFactory.Create("Separator", bg);
        separator.Transform.AnchorMin = new Vector2(0, 0);
        separator.Transform.AnchorMax = new Vector2(1, 0);
        separator.Transform.Pivot = new Vector2(0.5f, 0);
        // Taking 24 off the width and moving the centre 12 to the right puts the whole gap on the
        // left: in an entry 400 wide the line runs from 24 to 400.
        separator.Transform.SizeDelta = new Vector2(-24, 1);
        separator.Transform.AnchoredPosition = new Vector2(12, 0);
        // Decoration gives up the pointer here and below, so that a tap on it falls through to the
        // clear background that serves as the hit area.
        UiFactory.AddImage(separator, Theme.Lines).RaycastTarget = false;

        var iconObj = UiFactory.Create("Icon", obj);
        // The 56 high disc leaves 40 of the entry's 96, so it hangs 20 below the top with 20
        // beneath it. Its corner radius of 28 is half its size, which makes it round.
        UiRects.HangTopLeft(iconObj.Transform, 56, 56, 20, -(EntryHeight - 56) / 2);
        UiFactory.AddImage(iconObj, theme.Brand, 28).RaycastTarget = false;
        var glyphObj = UiFactory.Create("Glyph", iconObj);
        UiFactory.At(glyphObj, new Vector2(0.5f, 0.5f), new Vector2(30, 30));
        var glyph = UiFactory.AddImage(glyphObj, Color.white);
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;

        var labelObj = UiFactory.Create("Label", obj);
        // The inset of 96 is the disc's own inset of 20, its width of 56 and a gap of 20. The
        // progress bar uses the same 96 and 20 to line up with the text, so change them together.
        UiRects.HangAcross(labelObj.Transform, EntryHeight, left: 96, right: 20);
        var label = UiFactory.AddLabel(labelObj, "", theme.Regular, Theme.BodySize, Theme.Text, TextAlignment.MiddleLeft);

        var bar = BuildProgressBar(obj, theme);
        AddPlaceControls(obj, bar, theme);

        var button = obj.AddComponent<ButtonContentAudio>();
        UiFactory.AddHover(bg, obj.AddComponent<LUMO.UI.HoverSpot>(), theme.Brand.WithAlpha(0.06f), 0);
        button.buttonRect = obj.Transform;
        button.background = background;
        button.bgRect = bg.Transform;
        button.labelTextField = label;
        button.labelRect = labelObj.Transform;
        button.icon = glyph;
        button.iconPlay = icons.Play;
        button.iconPause = icons.Pause;
        button.iconLoading = icons.Loading;
        button.mediaPlayerProgressBar = bar;
        // The bar is wired above whatever this flag says, so turning the flag on later needs no
        // further reference.
        button.usesMediaProgressBar = false;
        button.availabilityGroup = group;
        // Comes after the assignments above, so that whatever the state change touches, such as
        // glyph, label or bar, is already in place.
        button.SetState(ButtonContentMedia.State.Unset);
        return obj;
    }

    /// <summary>
    /// Returns the component and not its object, because the caller stores it in the entry's
    /// controller and passes it to the place controls. The height of 64 holds the slider band and
    /// the row of times under it.
    /// </summary>
    private static MediaPlayerProgressBar BuildProgressBar(SceneObject entry, Theme theme)
    {
        var barObj = UiFactory.Create("ProgressBar", entry);
        UiRects.HangAcross(barObj.Transform, 64, left: 96, right: 20);
        // Assigning the position replaces both coordinates, so x has to repeat the left inset. The
        // bar starts 78 below the entry's top and ends at 78 + 64 = 142, past the resting height
        // of 96; an entry that shows it needs more height.
        barObj.Transform.AnchoredPosition = new Vector2(96, -78);

        var sliderObj = UiFactory.Create("Slider", barObj);
        UiRects.HangAcross(sliderObj.Transform, 32);
        // The hit area is the whole band; the track is drawn 8 high inside it.
        UiFactory.AddImage(sliderObj, Color.clear);
        var track = UiFactory.Create("Track", sliderObj);
        track.Transform.AnchorMin = new Vector2(0, 0.5f);
        track.Transform.AnchorMax = new Vector2(1, 0.5f);
        track.Transform.SizeDelta = new Vector2(0, 8);
        UiFactory.AddImage(track, Theme.Lines, 4).RaycastTarget = false;
        var fill = UiFactory.Create("Fill", track);
        fill.Transform.AnchorMin = new Vector2(0, 0);
        // Both anchors lie on the track's left edge and the size is zero, so the fill has no width
        // until the slider stretches it.
        fill.Transform.AnchorMax = new Vector2(0, 1);
        fill.Transform.Pivot = new Vector2(0, 0.5f);
        fill.Transform.SizeDelta = Vector2.Zero;
        UiFactory.AddImage(fill, theme.Accent, 4).RaycastTarget = false;
        var handle = UiFactory.Create("Handle", sliderObj);
        handle.Transform.AnchorMin = new Vector2(0, 0.5f);
        handle.Transform.AnchorMax = new Vector2(0, 0.5f);
        handle.Transform.SizeDelta = new Vector2(28, 28);
        UiFactory.AddImage(handle, theme.Brand, 14).RaycastTarget = false;
        var slider = sliderObj.AddComponent<Slider>();
        // Fill and handle are handed to the slider to be placed by its value, so the horizontal
        // anchors given to them above are starting values.
        slider.FillRect = fill.Transform;
        slider.HandleRect = handle.Transform;

        var current = UiFactory.Create("CurrentTime", barObj);
        UiRects.HangAcross(current.Transform, 28);
        // Both times span the same band, 2 below the 32 high slider, and end at 34 + 28 = 62. They
        // stay apart through their alignment, left for the current time and right for the length.
        current.Transform.AnchoredPosition = new Vector2(0, -34);
        var currentLabel = UiFactory.AddLabel(current, "0:00", theme.Regular, Theme.SmallSize, Theme.SecondaryText, TextAlignment.UpperLeft);
        var length = UiFactory.Create("ClipLength", barObj);
        UiRects.HangAcross(length.Transform, 28);
        length.Transform.AnchoredPosition = new Vector2(0, -34);
        var lengthLabel = UiFactory.AddLabel(length, "0:00", theme.Regular, Theme.SmallSize, Theme.SecondaryText, TextAlignment.UpperRight);

        BuildExerciseControls(barObj, theme);
        BuildTextLines(barObj, theme);
        // Shown only while the entry plays.
        barObj.SetActive(false);
        // Attached and wired while the object is inactive, so the references are set before the
        // bar is first shown.
        var bar = barObj.AddComponent<MediaPlayerProgressBar>();
        bar.slider = slider;
        bar.textFieldCurrentTime = currentLabel;
        bar.textFieldClipLength = lengthLabel;
        return bar;
    }

    /// <summary>
    /// The block, its title holder and its buttons holder start with no height, since that follows
    /// from the entries put in later. The ChapterBlock component receives these rects, so the block
    /// can be sized through it.
    /// </summary>
    private static SceneObject BuildChapterBlockTemplate(Theme theme)
    {
        var obj = new SceneObject("ChapterBlock");
        UiRects.HangAcross(obj.Transform, 0);

        var strip = UiFactory.Create("Strip", obj);
        strip.Transform.AnchorMin = Vector2.Zero;
        strip.Transform.AnchorMax = new Vector2(0, 1);
        strip.Transform.Pivot = new Vector2(0, 0.5f);
        // A height of 0 on top of the stretched vertical anchors makes the strip follow the
        // block's height without further work.
        strip.Transform.SizeDelta = new Vector2(StripWidth, 0);
        UiFactory.AddImage(strip, theme.Brand).RaycastTarget = false;

        var holder = UiFactory.Create("TitleHolder", obj);
        UiRects.HangTopLeft(holder.Transform, StripWidth, 0);
        var titleObj = UiFactory.Create("ChapterTitle", holder);
        // The title is turned by a quarter, so its height of StripWidth lies across the strip and
        // its width runs down the block. A title 300 wide takes up 56 across and 300 down; the
        // width of 0 is a starting value.
        UiFactory.At(titleObj, new Vector2(0.5f, 0.5f), new Vector2(0, StripWidth));
        titleObj.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // Turned clockwise, the title reads from the block's top down its side.
        titleObj.Transform.Rotation = -90;
        var title = UiFactory.AddLabel(titleObj, "", theme.Bold, Theme.BodySize, Color.white, TextAlignment.MiddleCenter);
        // With wrapping on, the starting width of 0 would leave the title no room for a line.
        title.WordWrap = false;

        // Taking the name from the controller's constant keeps the object and the code that refers
        // to that name in step.
        var buttons = UiFactory.Create(ContentViewController.ButtonsHolderName, obj);
        UiRects.HangAcross(buttons.Transform, 0, left: StripWidth);

        var block = obj.AddComponent<ChapterBlock>();
        block.rect = obj.Transform;
        block.chapterTitleHolderRT = holder.Transform;
        block.buttonsHolderRT = buttons.Transform;
        block.chapterTextField = title;
        return obj;
    }

    private static SceneObject BuildDividerTemplate()
    {
        var obj = new SceneObject(ContentViewController.ChapterBlockDividerName);
        UiRects.HangAcross(obj.Transform, 18);
        var line = UiFactory.Create("Line", obj);
        line.Transform.AnchorMin = new Vector2(0, 0.5f);
        line.Transform.AnchorMax = new Vector2(1, 0.5f);
        // The 2 high line sits on the middle of the 18 high divider, leaving 8 above and below.
        line.Transform.SizeDelta = new Vector2(0, 2);
        UiFactory.AddImage(line, Theme.Lines).RaycastTarget = false;
        return obj;
    }

    /// <summary>The state pictures every entry of a scene shares.</summary>
    private sealed record EntryIcons(Platform.Imaging.Sprite? Play, Platform.Imaging.Sprite? Pause, Platform.Imaging.Sprite? Loading)
    {
        /// <summary>
        /// Loads the three pictures anew on each call, so call it once per view and pass the result
        /// on. A picture may be null, as the parameter types allow.
        /// </summary>
        public static EntryIcons Load() => new(UiFactory.LoadSprite("Icons/play.png"), UiFactory.LoadSprite("Icons/pause.png"),
            UiFactory.LoadSprite("Icons/loading.png"));
    }
}
