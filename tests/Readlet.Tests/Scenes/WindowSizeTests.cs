using LUMO.Readlet;
using Platform.Core;
using Platform.Layout;
using Platform.UI;

namespace Readlet.Tests.Scenes;

/// <summary>The main scene at phone, desktop and short wide window sizes: readable text, a centred shelf, a tidy cover.</summary>
public sealed class WindowSizeTests
{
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
        var inside = Math.Min(mark.xMax, picture.xMax) - Math.Max(mark.xMin, picture.xMin);
        Assert.True(inside <= CoverTemplateBuilder.NewMarkInside + 0.5f, $"the mark reaches {inside} units into the cover");
        Assert.True(mark.xMin < picture.xMin);
    }
}
