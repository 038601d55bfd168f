/*
 * Checks when a picture is drawn from a scaled copy instead of its own pixels, and when such a
 * copy may be used again. FootprintOf takes three corners on screen and the part of the picture
 * shown; null means no copy. Otherwise the footprint holds the size, the part and the offset
 * within a pixel that Matches compares.
 */
using System.Numerics;
using Platform.Core;
using Platform.Desktop;

namespace Desktop.Tests;

public sealed class PictureScalingTests
{
    private static readonly Rect Whole = new(0, 0, 432, 648);

    [Theory]
    // Upright, about half its pixels, at parts of pixels: a copy, starting that far into its first pixel.
    [InlineData(36.5625f, 129.375f, 225f, 337.5f, true)]
    // Scaled down one way only.
    [InlineData(10f, 10f, 432f, 300f, true)]
    // Near its own size, larger, mirrored either way: its own pixels.
    [InlineData(10f, 10f, 400f, 600f, false)]
    [InlineData(10f, 10f, 864f, 1296f, false)]
    [InlineData(300f, 10f, -225f, 337.5f, false)]
    [InlineData(10f, 400f, 225f, -337.5f, false)]
    public void Only_upright_pictures_drawn_much_smaller_than_their_pixels_get_a_copy(float x, float y, float width, float height, bool copy)
    {
        var p0 = new Vector2(x, y);
        // The corners are top left, top right and bottom left, so a negative width or height
        // mirrors the picture. One side well below its pixels is enough for a copy: 300 of 648 in
        // the second case.
        var footprint = PictureScaling.FootprintOf(p0, p0 + new Vector2(width, 0), p0 + new Vector2(0, height), Whole);
        Assert.Equal(copy, footprint.HasValue);
        // The phase is the fraction of the position: 36.5625 and 129.375 give 0.5625 and 0.375.
        if (footprint is { } f)
            Assert.Equal((x - MathF.Floor(x), y - MathF.Floor(y)), (f.PhaseX, f.PhaseY));
    }

    [Fact]
    public void A_turned_picture_gets_no_copy_and_a_copy_serves_only_its_own_place()
    {
        // The top edge runs from (100, 0) to (200, 100), a turn of 45 degrees.
        var turned = PictureScaling.FootprintOf(new Vector2(100, 0), new Vector2(200, 100), new Vector2(0, 100), Whole);
        Assert.Null(turned);

        var at = PictureScaling.FootprintOf(new Vector2(10, 10), new Vector2(235, 10), new Vector2(10, 347.5f), Whole)!.Value;
        // The height is 347.5 − 10 = 337.5, and the copy needs whole pixels: 338.
        Assert.Equal((225, 338), at.CopySize);
        Assert.True(at.Matches(at with { }));
        Assert.False(at.Matches(at with { PhaseY = 0.5f }), "scrolled by half a pixel");
        Assert.False(at.Matches(at with { Width = 224 }), "narrower");
        Assert.False(at.Matches(at with { Uv = new Rect(0, 0, 216, 648) }), "another part of the picture");
    }
}
