/*
 * Checks DamageTracker, which compares a frame's draw steps with those of the frame before and
 * tells what has to be painted again: nothing, some regions, or the whole window. After hands a
 * new tracker its first frame, and each further Compare is measured against the one before it, so
 * the calls within a test build on each other and cannot be reordered. Expected places are checked
 * with Inside, which accepts a larger region; where too large a region would be wrong, the test
 * sets an upper bound as well.
 */
using System.Numerics;
using Platform.Core;
using Platform.Desktop;
using Platform.Imaging;
using Platform.Rendering;

namespace Desktop.Tests;

public sealed class DamageTrackerTests
{
    private const int Width = 540, Height = 960;

    /// <summary>
    /// A textured quad shows its whole texture, while a plain one leaves Uv at its default. Two
    /// calls with equal arguments give equal steps, which the tests rely on for "unchanged".
    /// </summary>
    private static DrawCommand Quad(float x, float y, float w, float h, Texture2D? texture = null) => new()
    {
        Kind = DrawCommandKind.Quad,
        P0 = new Vector2(x, y), P1 = new Vector2(x + w, y), P2 = new Vector2(x + w, y + h), P3 = new Vector2(x, y + h),
        Color = Color.white,
        Texture = texture,
        Uv = texture is null ? default : new Rect(0, 0, texture.width, texture.height),
    };

    private static DrawCommand Text(float x, float y, string text) =>
        new() { Kind = DrawCommandKind.Text, P0 = new Vector2(x, y), Text = text, FontSize = 20, Color = Color.black };

    private static DrawCommand Push(float x, float y, float w, float h) => new() { Kind = DrawCommandKind.PushClip, Clip = new Rect(x, y, w, h) };

    private static DrawCommand Pop() => new() { Kind = DrawCommandKind.PopClip };

    private static DamageTracker After(params DrawCommand[] first)
    {
        var tracker = new DamageTracker();
        tracker.Compare(first, Width, Height, Color.white, 0);
        // A first frame has nothing to be compared with, so it must ask for a full repaint. Each
        // test starts from this state.
        Assert.True(tracker.Full);
        return tracker;
    }

    /// <summary>
    /// True when the region holds the whole given box. The arguments are edges, not a width and
    /// height.
    /// </summary>
    private static bool Inside(PixelRect r, float x0, float y0, float x1, float y1) =>
        r.X <= x0 && r.Y <= y0 && r.X + r.Width >= x1 && r.Y + r.Height >= y1;

    [Fact]
    public void A_standing_picture_paints_nothing_and_a_moved_step_only_its_old_and_new_place()
    {
        var background = Quad(0, 0, Width, Height);
        var tracker = After(background, Quad(100, 100, 50, 50), Text(20, 900, "12:03"));

        // The steps are built anew with the same values, so this shows that frames are compared by
        // content.
        tracker.Compare([background, Quad(100, 100, 50, 50), Text(20, 900, "12:03")], Width, Height, Color.white, 0);
        Assert.True(tracker.Unchanged);

        // The quad moves from x 100–150 to 110–160, so one region has to span 100 to 160: the old
        // place must be cleared and the new one painted.
        tracker.Compare([background, Quad(110, 100, 50, 50), Text(20, 900, "12:03")], Width, Height, Color.white, 0);
        Assert.False(tracker.Full);
        var region = Assert.Single(tracker.Regions);
        Assert.True(Inside(region, 100, 100, 160, 150));
        // The unchanged background around it is not part of the repaint.
        Assert.True(region.Width < 70 && region.Height < 60, region.ToString());
    }

    [Fact]
    public void New_text_new_pixels_of_the_same_texture_and_a_new_alpha_are_repainted()
    {
        var picture = new Texture2D(4, 4);
        var tracker = After(Quad(200, 200, 100, 100, picture), Text(20, 900, "12:03"));

        tracker.Compare([Quad(200, 200, 100, 100, picture), Text(20, 900, "12:04")], Width, Height, Color.white, 0);
        var text = Assert.Single(tracker.Regions);
        // Only the text differs, so the untouched picture must not add a second region.
        Assert.True(Inside(text, 20, 900, 70, 920), text.ToString());

        // The steps of the next frame equal those of the last; only Apply on the texture lies
        // between them. The tracker therefore has to notice new pixels that no step mentions.
        picture.Apply();
        tracker.Compare([Quad(200, 200, 100, 100, picture), Text(20, 900, "12:04")], Width, Height, Color.white, 0);
        Assert.True(Inside(Assert.Single(tracker.Regions), 200, 200, 300, 300));

        // A fade: the same step in another alpha.
        var fading = Quad(200, 200, 100, 100, picture);
        fading.Color = new Color(1, 1, 1, 0.5f);
        tracker.Compare([fading, Text(20, 900, "12:04")], Width, Height, Color.white, 0);
        Assert.True(Inside(Assert.Single(tracker.Regions), 200, 200, 300, 300));
    }

    [Fact]
    public void A_step_that_comes_or_goes_between_others_repaints_its_place_only()
    {
        DrawCommand[] without = [Quad(0, 0, 10, 10), Quad(500, 900, 10, 10)];
        // The added quad pushes the last one from index 1 to 2. Comparing index by index would
        // report that one as changed too; the single region shows that it is recognised in its new
        // position.
        DrawCommand[] with = [Quad(0, 0, 10, 10), Quad(300, 400, 20, 20), Quad(500, 900, 10, 10)];
        var tracker = After(without);

        tracker.Compare(with, Width, Height, Color.white, 0);
        var added = Assert.Single(tracker.Regions);
        Assert.True(Inside(added, 300, 400, 320, 420));
        Assert.False(Inside(added, 0, 0, 10, 10));

        tracker.Compare(without, Width, Height, Color.white, 0);
        // Taking the step away has to clear exactly the region that adding it painted.
        Assert.Equal(added, Assert.Single(tracker.Regions));
    }

    [Fact]
    public void A_clip_that_moves_repaints_all_it_showed_and_shows_and_nothing_outside_its_parent()
    {
        // The quad stays the same and only its clip moves, from y 100–500 to 150–550. What was
        // visible and what becomes visible together span 100 to 550, with one pixel of tolerance
        // in the check below.
        var tracker = After(Push(0, 100, 540, 400), Quad(0, 0, 540, 960), Pop());

        tracker.Compare([Push(0, 150, 540, 400), Quad(0, 0, 540, 960), Pop()], Width, Height, Color.white, 0);
        var region = Assert.Single(tracker.Regions);
        Assert.True(Inside(region, 0, 100, 540, 550));
        Assert.True(region.Y >= 99 && region.Y + region.Height <= 551, region.ToString());
    }

    [Fact]
    public void Changes_in_many_places_are_joined_into_a_few_regions_that_cover_them_all()
    {
        // Ten quads of 8 by 8 lie on a diagonal. Shifted by 2, each one's old and new place
        // together are 10 wide, from 20 + 50i to 30 + 50i, and that is the box looked for in the
        // last loop.
        DrawCommand[] Spots(float shift) => Enumerable.Range(0, 10).Select(i => Quad(20 + 50 * i + shift, 90 * i, 8, 8)).ToArray();
        var tracker = After(Spots(0));

        tracker.Compare(Spots(2), Width, Height, Color.white, 0);
        Assert.False(tracker.Full);
        // Joining may make a region larger than the changes in it, but it may neither exceed the
        // limit nor lose a spot.
        Assert.InRange(tracker.Regions.Count, 1, DamageTracker.MaxRegions);
        for (var i = 0; i < 10; i++)
            Assert.Contains(tracker.Regions, r => Inside(r, 20 + 50 * i, 90 * i, 30 + 50 * i, 90 * i + 8));
    }

    public static TheoryData<string> FullRepaints => ["size", "background", "3D scene", "invalidated", "most of the window", "clips out of step"];

    [Theory]
    [MemberData(nameof(FullRepaints))]
    public void What_cannot_be_told_apart_safely_repaints_everything(string change)
    {
        DrawCommand[] frame = [Push(0, 0, 300, 300), Quad(10, 10, 20, 20), Pop()];
        var tracker = After(frame);
        var (width, height, background, spatial) = (Width, Height, Color.white, 0ul);
        // Each case departs from the first frame in one respect. The switch has no default, so a
        // name without a case would compare an unchanged frame and fail at the check for Full.
        switch (change)
        {
            case "size": width = 600; break;
            case "background": background = Color.black; break;
            case "3D scene": spatial = 7; break;
            case "invalidated": tracker.Invalidate(); break;
            case "most of the window": frame = [Push(0, 0, 300, 300), Quad(10, 10, 20, 20), Pop(), Quad(0, 0, Width, Height)]; break;
            // The same three steps in another order: the quad now comes before the clip, so it is
            // no longer cut by it.
            case "clips out of step": frame = [Quad(10, 10, 20, 20), Push(0, 0, 300, 300), Pop()]; break;
        }

        tracker.Compare(frame, width, height, background, spatial);

        Assert.True(tracker.Full);
        // With Full set the region list is empty, so a caller has to look at Full first and must
        // not read an empty list as nothing to do.
        Assert.Empty(tracker.Regions);
    }
}
