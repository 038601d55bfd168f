/*
 * Builds small UI trees by hand on a test canvas and checks the rectangles that layout leaves
 * behind. Block assembles a chapter block with its title holder and entries, then runs the block's
 * own sizing once, so three of the tests only read results. The remaining test builds a page of
 * text labels instead and lets one host step do the layout. Heights are positive while positions
 * below a parent's top are negative, so an entry lower in the stack has a smaller Y.
 */
using System.Numerics;
using LUMO.Readlet;
using LUMO.UI;
using Platform.Core;
using Platform.Layout;
using Platform.UI;
using Readlet.Tests.Shell;
using Readlet.Tests.UI;

namespace Readlet.Tests.BookView;

/// <summary>Chapter blocks stacking their entries beside the turned title, and the text page that sizes its parts to their texts.</summary>
public sealed class ChapterLayoutTests : IDisposable
{
    private readonly ShellEnvironment _env = new();
    private readonly SceneObject _canvas;

    public ChapterLayoutTests() => _canvas = UiTree.Canvas(_env.Host);

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Gives each entry the height passed in and leaves every entry at the default position, so any
    /// stacking seen later comes from UpdateSizeAndButtonPositions.
    /// </summary>
    private ChapterBlock Block(string title, params float[] entryHeights)
    {
        var obj = new SceneObject("Block");
        obj.SetParent(_canvas);
        UiRectsHang(obj.Transform, 0);
        var holder = new SceneObject("TitleHolder");
        holder.SetParent(obj);
        // All anchors meet in the top left corner, so SizeDelta is the holder's real size here: 56
        // wide, and no height until the title is measured.
        holder.Transform.AnchorMin = holder.Transform.AnchorMax = holder.Transform.Pivot = new Vector2(0, 1);
        holder.Transform.SizeDelta = new Vector2(56, 0);
        var label = new SceneObject("Title").AddComponent<Label>();
        label.Owner.SetParent(holder);
        label.FontSize = 26;
        var buttons = new SceneObject("Buttons");
        buttons.SetParent(obj);
        UiRectsHang(buttons.Transform, 0);
        // The 10 units down count towards the block: entries of 96 in all need a block of at least
        // 106.
        buttons.Transform.AnchoredPosition = new Vector2(56, -10);
        foreach (var h in entryHeights)
        {
            var entry = new SceneObject("Entry");
            entry.SetParent(buttons);
            UiRectsHang(entry.Transform, h);
        }
        var block = obj.AddComponent<ChapterBlock>();
        block.rect = obj.Transform;
        block.chapterTitleHolderRT = holder.Transform;
        block.buttonsHolderRT = buttons.Transform;
        block.chapterTextField = label;
        // The title has to be set before the sizes are updated, because its length can decide the
        // block's height.
        block.SetTitle(title);
        block.UpdateSizeAndButtonPositions();
        return block;
    }

    /// <summary>
    /// Hangs a rect from its parent's top edge across the full width: the anchors span the width,
    /// so a SizeDelta of 0 in X means as wide as the parent.
    /// </summary>
    private static void UiRectsHang(RectTransform t, float height)
    {
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0, 1);
        t.SizeDelta = new Vector2(0, height);
    }

    [Fact]
    public void Entries_are_stacked_without_gaps_and_the_block_is_as_tall_as_they_reach()
    {
        var block = Block("Kurz", 96, 150, 96);
        var entries = block.buttonsHolderRT!.Owner.Children.Select(c => c.Transform.AnchoredPosition.Y);
        // Each entry starts where the one before ends: 0, then -96, then -96 - 150 = -246. The
        // holder ends at 246 + 96 = 342.
        Assert.Equal([0f, -96f, -246f], entries);
        Assert.Equal(342, block.buttonsHolderRT.rect.height);
        Assert.Equal(352, block.Transform.rect.height); // the holder hangs 10 below the block's top
    }

    [Fact]
    public void A_title_longer_than_the_entries_gives_the_block_its_length()
    {
        var block = Block("Ein sehr langer Kapiteltitel am Rand", 96);
        var titleLength = MathF.Ceiling(block.chapterTextField!.PreferredWidth);
        // 106 is the entry of 96 plus the holder's offset of 10. Unless the title is longer than
        // that, the equalities below would not show that the title decides.
        Assert.True(titleLength > 106);
        Assert.Equal(titleLength, block.chapterTitleHolderRT!.rect.height);
        Assert.Equal(titleLength, block.Transform.rect.height);
    }

    [Fact]
    public void A_block_without_entries_has_an_empty_holder_and_the_title_decides()
    {
        var block = Block("Titel");
        Assert.Equal(0, block.buttonsHolderRT!.rect.height);
        Assert.Equal(block.chapterTitleHolderRT!.rect.height, block.Transform.rect.height);
    }

    [Fact]
    public void A_text_part_that_grows_moves_every_later_part_down_by_as_much()
    {
        var page = new SceneObject("Page");
        page.SetParent(_canvas);
        UiRectsHang(page.Transform, 0);
        var parts = new List<RectTransform>();
        // The parts start at 0, -30 and -60, each 30 high and touching, so later shifts come from
        // growth alone.
        var y = 0f;
        foreach (var text in new[] { "Eins", "Zwei\nZwei\nZwei", "Drei" })
        {
            var part = new SceneObject("Part");
            part.SetParent(page);
            UiRectsHang(part.Transform, 30);
            part.Transform.AnchoredPosition = new Vector2(0, y);
            var label = part.AddComponent<Label>();
            label.FontSize = 20;
            label.Text = text;
            parts.Add(part.Transform);
            y -= 30;
        }
        page.AddComponent<ScrollViewContentSizeUpdate>();
        _env.Host.Step();

        // Growth is measured against the starting height of 30. The third part moves by the growth
        // of both parts above it, and the page ends at the third part's lower edge.
        var grown = parts[1].rect.height - 30;
        var first = parts[0].rect.height - 30;
        Assert.True(grown > 20, "three lines are taller than the part was");
        Assert.Equal(-30 - first, parts[1].AnchoredPosition.Y, 2);
        Assert.Equal(-60 - first - grown, parts[2].AnchoredPosition.Y, 2);
        Assert.Equal(MathF.Abs(parts[2].AnchoredPosition.Y - parts[2].rect.height), page.Transform.rect.height, 2);
    }
}
