/*
 * Measures real layouts at several window sizes: the canvas scale, the place of the covers, a long
 * title, the new-book mark and the page buttons of an open book. The shelf tests fill the shelf by
 * instantiating the cover template directly and step once so that the layout settles before any
 * rectangle is read. The page-button test opens a local book and steps 30 frames instead, since it
 * needs the page's sprite.
 */
using LUMO.Readlet;
using Platform.Core;
using Platform.Layout;
using Platform.UI;

namespace Readlet.Tests.Scenes;

/// <summary>The main scene at phone, desktop and short wide window sizes: readable text, a centred shelf, a tidy cover.</summary>
public sealed class WindowSizeTests
{
    /// <summary>
    /// In the first two rows the expected scale is the smaller of width / 768 and height / 1024:
    /// 540 / 768 is about 0.703 against 0.938, and 800 / 1024 is about 0.781 against 1.667. At 1600
    /// by 400 that rule would give about 0.39; there the expected value is instead the scale at
    /// which the small text comes out at exactly LeastTextPixels.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540f / 768)]
    [InlineData(1280, 800, 800f / 1024)]
    [InlineData(1600, 400, Theme.LeastTextPixels / Theme.SmallSize)]
    public void Small_text_stays_readable_and_a_short_window_gains_layout_room_instead(int width, int height, float scale)
    {
        using var main = new MainSceneHarness(width, height);
        var scaler = main.Find("Canvas").GetComponent<CanvasScaler>()!;

        Assert.Equal(scale, scaler.ScaleFactor, 3);
        Assert.True(Theme.SmallSize * scaler.ScaleFactor >= Theme.LeastTextPixels - 0.01f);
        // The reference width always fits, so the shelf never loses its columns.
        Assert.True(width / scaler.ScaleFactor >= 768 - 0.5f);
    }

    [Theory]
    [InlineData(540, 960, 4)]
    [InlineData(1280, 800, 4)]
    [InlineData(1600, 400, 4)]
    [InlineData(1600, 400, 9)]
    public void The_covers_stand_centred_under_the_header_however_wide_the_window(int width, int height, int covers)
    {
        using var main = new MainSceneHarness(width, height);
        var content = main.Find("ShelfScroll").Find("Content")!;
        var template = main.Find("Shelf").GetComponent<PanelShelfController>()!.coverSelectorTemplate!;
        for (var i = 0; i < covers; i++) template.Instantiate(content);
        main.Host.Step();

        var rects = content.Children.Select(c => c.Transform.WorldRect).ToList();
        var header = main.Find("Header").Transform.WorldRect;
        // Covers that share the first one's top edge form the first row; a partly filled later row
        // must not shift the measured centre.
        var firstRow = rects.Where(r => r.yMax == rects[0].yMax).ToList();
        Assert.Equal(header.center.X, (firstRow.Min(r => r.xMin) + firstRow.Max(r => r.xMax)) / 2, 1);
        Assert.All(rects, r => Assert.True(r.xMin >= header.xMin && r.xMax <= header.xMax));
    }

    [Fact]
    public void A_long_cover_title_keeps_to_two_lines_and_ends_in_an_ellipsis()
    {
        using var main = new MainSceneHarness();
        var template = main.Find("Shelf").GetComponent<PanelShelfController>()!.coverSelectorTemplate!;
        var cover = template.Instantiate<CoverSelector>(main.Find("ShelfScroll").Find("Content")!)!;
        cover.SetTitle("Die wundersame und ganz und gar unglaubliche Reise des kleinen Igels Stachelfein durch den Herbstwald");
        main.Host.Step();

        var lines = cover.title!.GetLines();
        Assert.Equal(CoverTemplateBuilder.TitleMaxLines, lines.Count);
        Assert.EndsWith("\u2026", lines[^1].Text);
        Assert.All(lines, l => Assert.True(l.Width <= cover.title.Transform.rect.width + 0.5f));
        Assert.True(cover.title.PreferredHeight <= cover.title.Transform.rect.height + 0.5f);
    }

    [Fact]
    public void The_new_book_mark_leaves_the_covers_own_picture_almost_free()
    {
        using var main = new MainSceneHarness();
        var template = main.Find("Shelf").GetComponent<PanelShelfController>()!.coverSelectorTemplate!;
        var cover = template.Instantiate<CoverSelector>(main.Find("ShelfScroll").Find("Content")!)!;
        cover.imageIconNewGO!.SetActive(true);
        main.Host.Step();

        var mark = cover.imageIconNewGO.Transform.WorldRect;
        var picture = cover.cover!.Transform.WorldRect;
        // Horizontal overlap of mark and picture: a mark from 90 to 130 over a picture from 100 to
        // 300 gives 130 - 100 = 30. It is negative when the two do not meet.
        var inside = Math.Min(mark.xMax, picture.xMax) - Math.Max(mark.xMin, picture.xMin);
        Assert.True(inside <= CoverTemplateBuilder.NewMarkInside + 0.5f, $"the mark reaches {inside} units into the cover");
        Assert.True(mark.xMin < picture.xMin);
    }
}

/// <summary>The page buttons of an open book at several window sizes.</summary>
public sealed class PageButtonsBesideThePageTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1600, 400)]
    public void The_page_buttons_stand_beside_the_shown_page_inside_the_preview(int width, int height)
    {
        using var book = new Readlet.Tests.BookView.LocalBook(Readlet.Tests.BookView.LocalBook.Birds(), width, height);
        book.Open();
        book.Host.Step(30);
        var preview = book.Preview;
        var picture = preview.previewImage!;
        var sprite = picture.Sprite!;
        var area = book.Main.Find("PictureArea").Transform.WorldRect;
        // The page keeps the sprite's proportions inside the area: in an area of 500 by 600, a 3:4
        // sprite is 450 wide, which leaves 25 on each side. In an area only 300 wide the width is
        // the limit and the page fills it.
        var shownWidth = Math.Min(area.width, area.height * sprite.rect.Width / sprite.rect.Height);
        // Only the left and right edges of this rectangle are used below, so its height need not
        // match the shown page.
        var page = new Rect(area.center.X - shownWidth / 2, area.y, shownWidth, area.height);
        var previous = preview.buttonPrevious!.Transform.WorldRect;
        var next = preview.buttonNext!.Transform.WorldRect;
        var outer = preview.Transform.WorldRect;

        Assert.True(previous.xMax <= page.xMin + 0.5f && next.xMin >= page.xMax - 0.5f, "a button covers the page");
        // Beside it: no further from the page than the gap, unless the preview's edge holds them back.
        Assert.True(page.xMin - previous.xMax <= 40 || previous.xMin <= outer.xMin + 12);
        Assert.True(next.xMin - page.xMax <= 40 || next.xMax >= outer.xMax - 12);
        Assert.True(previous.xMin >= outer.xMin && next.xMax <= outer.xMax);
    }
}
