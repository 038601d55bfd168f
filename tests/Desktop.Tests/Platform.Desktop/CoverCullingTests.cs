/*
 * Checks CoverCulling, which finds the draw steps of a frame that later steps paint over
 * completely, and cuts a plain fill into pieces around what covers it. Frames are arrays in paint
 * order, put together from the small builders below, and a result is a flag at the same index as
 * its step. Hidden runs one frame through a new CoverCulling and returns those flags; tests that
 * need pieces or composed places call Find themselves. A callback tells Find which textures are
 * opaque, and the test decides its answer.
 */
using System.Numerics;
using Platform.Core;
using Platform.Desktop;
using Platform.Imaging;
using Platform.Rendering;

namespace Desktop.Tests;

public sealed class CoverCullingTests
{
    private const int Width = 540, Height = 960;

    /// <summary>
    /// The corners run clockwise from the top left, with y growing downwards. An upright rectangle
    /// depends on this order; the "turned" case further down sets its corners by hand to break it.
    /// </summary>
    private static DrawCommand Quad(float x, float y, float w, float h, float alpha = 1, Texture2D? texture = null) => new()
    {
        Kind = DrawCommandKind.Quad,
        P0 = new Vector2(x, y), P1 = new Vector2(x + w, y), P2 = new Vector2(x + w, y + h), P3 = new Vector2(x, y + h),
        Color = new Color(1, 1, 1, alpha),
        Texture = texture,
    };

    /// <summary>
    /// A rounded rectangle is given by two opposite corners, P0 and P2, and its radius in Size. The
    /// default radius of 12 is built into the numbers of the cutting test below.
    /// </summary>
    private static DrawCommand Card(float x, float y, float w, float h, float radius = 12) =>
        new() { Kind = DrawCommandKind.RoundedRect, P0 = new Vector2(x, y), P2 = new Vector2(x + w, y + h), Size = radius, Color = Color.white };

    private static DrawCommand Text(float x, float y, string text) =>
        new() { Kind = DrawCommandKind.Text, P0 = new Vector2(x, y), Text = text, FontSize = 20, Color = Color.black };

    private static DrawCommand Push(float x, float y, float w, float h) => new() { Kind = DrawCommandKind.PushClip, Clip = new Rect(x, y, w, h) };

    private static DrawCommand Pop() => new() { Kind = DrawCommandKind.PopClip };

    /// <summary>
    /// Without a callback no texture counts as opaque, so textured quads cover nothing. The flags
    /// are cut to the frame's length before use, and their number must agree with HiddenCount.
    /// </summary>
    private static bool[] Hidden(DrawCommand[] frame, Func<Texture2D, bool>? opaque = null)
    {
        var culling = new CoverCulling();
        culling.Find(frame, Width, Height, opaque ?? (_ => false));
        var hidden = culling.Hidden[..frame.Length].ToArray();
        Assert.Equal(hidden.Count(h => h), culling.HiddenCount);
        return hidden;
    }

    [Fact]
    public void Steps_under_a_later_opaque_rectangle_are_left_out_and_the_rest_is_kept()
    {
        var photo = new Texture2D(4, 4);
        // The panel at index 2 hides the header and its text, and the opaque photo at 4 hides the
        // equal card at 3. The card at 5 stays because the photo over it has an alpha of 0.2, and
        // the panel stays because later steps cover only parts of it.
        var hidden = Hidden(
        [
            Quad(0, 0, 540, 73), Text(200, 20, "Lesewelt"),        // a header a full panel covers later
            Quad(0, 0, 540, 960),                                  // the panel
            Card(36, 129, 225, 337), Quad(36, 129, 225, 337, texture: photo),   // a card under its cover picture
            Card(278, 129, 225, 337), Quad(278, 129, 225, 337, alpha: 0.2f, texture: photo), // under a faint one
            Text(40, 470, "Stachelfein"),                          // beside every cover
        ], t => t == photo);

        Assert.Equal([true, true, false, true, false, false, false, false], hidden);
    }

    [Fact]
    public void A_cover_counts_only_as_far_as_its_clip_lets_it_paint()
    {
        // The large quad paints only y 0 to 300 through its clip, so it hides the strip at 100 to
        // 200 but not the one at 400 to 500. The text at y 900 is hidden with no cover at all,
        // since its clip ends at 700. Push and pop steps are kept, or the clips would fall out of
        // balance.
        var hidden = Hidden(
        [
            Quad(0, 100, 540, 100), Quad(0, 400, 540, 100),
            Push(0, 0, 540, 300), Quad(0, 0, 540, 960), Pop(),     // paints only the upper part
            Push(0, 600, 540, 100), Text(20, 900, "unsichtbar"), Pop(), // clipped to nothing it could show
        ]);

        Assert.Equal([true, false, false, false, false, false, true, false], hidden);
    }

    [Fact]
    public void A_plain_background_is_cut_around_later_cards_and_its_pieces_cover_exactly_the_rest()
    {
        var culling = new CoverCulling();
        // The background is half transparent, so pieces that overlapped would blend twice and show
        // as darker or lighter seams. That is why the loop below demands exactly one piece, not at
        // least one.
        culling.Find([Quad(0, 0, 540, 960, alpha: 0.5f), Quad(0, 0, 540, 73), Card(36.5f, 129.4f, 225, 337.5f), Text(40, 480, "Stachelfein")],
            Width, Height, _ => false);

        var pieces = culling.PiecesOf(0).ToArray();
        Assert.NotEmpty(pieces);
        // Nothing is painted over the header or the text, so neither is cut, and an empty list of
        // pieces stands for that.
        Assert.True(culling.PiecesOf(1).IsEmpty && culling.PiecesOf(3).IsEmpty);
        // Every pixel centre of the window lies in exactly one piece, unless the header or the
        // card's inner bands paint it; pieces never reach into either.
        var card = (x0: 36.5f + 13, y0: 129.4f + 13, x1: 36.5f + 225 - 13, y1: 129.4f + 337.5f - 13);
        // The inner box is inset by 13, the radius of 12 and one pixel more, which gives x 49.5 to
        // 248.5 and y 142.4 to 453.9. The loops visit pixel centres, hence the start at 0.5.
        for (var y = 0.5f; y < Height; y += 1)
        for (var x = 0.5f; x < Width; x += 1)
        {
            // Left and top edges belong to a piece, right and bottom edges do not, so a centre on
            // an edge shared by two pieces counts once.
            var inPieces = pieces.Count(p => x >= p.xMin && x < p.xMax && y >= p.yMin && y < p.yMax);
            Assert.True(inPieces <= 1, $"({x}, {y}) lies in {inPieces} pieces");
            // Inside the card two crossing bands are free of the rounded corners: one of nearly
            // full height between the corners' columns, one of nearly full width between their
            // rows.
            var painted = y < 73 || (x >= card.x0 && x < card.x1 && y >= 129.4f + 1 && y < 129.4f + 337.5f - 1)
                          || (y >= card.y0 && y < card.y1 && x >= 36.5f + 1 && x < 36.5f + 225 - 1);
            // Within the card's outer box, up to 261.5 and 466.9, the rim and corners are left
            // open: a piece may reach there or not. Outside it, each unpainted centre needs its
            // piece.
            if (!painted && !(x >= 36.5f && x < 261.5f && y >= 129.4f && y < 466.9f))
                Assert.True(inPieces == 1, $"({x}, {y}) is in no piece");
            // The header and the card's inner box are the firm part: a piece there would be
            // painted for nothing.
            if (y < 73 || (x >= card.x0 && x < card.x1 && y >= card.y0 && y < card.y1))
                Assert.Equal(0, inPieces);
        }
    }

    // A card at parts of pixels under a cover whose edges lie elsewhere inside the same pixels.
    [Theory]
    [InlineData(36.9f, 261.9f, true)]    // the same pixel centres: 37 … 261
    [InlineData(37.1f, 261.5f, false)]   // leaves out the card's last column
    [InlineData(37.6f, 261.9f, false)]   // leaves out the card's first column
    public void A_step_is_hidden_where_a_later_cover_paints_every_pixel_centre_it_paints(float coverLeft, float coverRight, bool hidden)
    {
        // The card spans x 36.5625 to 261.5625 and so paints the centres 37.5 to 261.5. A cover
        // from 37.6 misses the first, and one ending at 261.5 misses the last because a right edge
        // does not include its own centre. Vertically the cover holds all the card's centres in
        // each case, and radius 0 keeps corners out of it.
        var card = Card(36.5625f, 129.375f, 225, 337.5f, radius: 0);
        var cover = Quad(coverLeft, 129.2f, coverRight - coverLeft, 337.6f);

        Assert.Equal([hidden, false], Hidden([card, cover]));
    }

    /// <summary>A picture copied finished onto whole pixels covers what lies beneath it there, though its own colour lets it through.</summary>
    [Fact]
    public void A_composed_place_covers_the_steps_beneath_it()
    {
        var photo = new Texture2D(4, 4);
        DrawCommand[] frame = [Card(36.5625f, 129.375f, 225, 337.5f), Quad(36.5625f, 129.375f, 225, 337.5f, alpha: 0.2f, texture: photo)];
        var culling = new CoverCulling();
        // The last argument runs parallel to the frame: default means no composed place for the
        // card, the second entry is the photo's. Columns 37 to 261 and rows 129 to 466 are just
        // the pixels the card touches by their centres, so it is hidden although the photo's alpha
        // of 0.2 alone would not do it.
        culling.Find(frame, Width, Height, _ => true, [default, new PixelRect(37, 129, 225, 338)]);

        Assert.Equal([true, false], culling.Hidden[..2].ToArray());
    }

    /// <summary>
    /// These names are matched in the switch below; "covers only part" is the one that lands in its
    /// default arm, as would a misspelt name.
    /// </summary>
    public static TheoryData<string> NotCovers => ["see-through colour", "see-through picture", "turned", "rounded corners", "covers only part"];

    [Theory]
    [MemberData(nameof(NotCovers))]
    public void What_does_not_paint_every_pixel_of_its_rectangle_hides_nothing(string kind)
    {
        var picture = new Texture2D(4, 4);
        // Each top step misses one condition. The turned quad does lie over the whole lower one,
        // yet it is not upright and so does not count; the part cover ends at x 300 while the
        // lower quad reaches 302.
        DrawCommand top = kind switch
        {
            "see-through colour" => Quad(0, 0, 540, 960, alpha: 0.99f),
            "see-through picture" => Quad(0, 0, 540, 960, texture: picture),
            "turned" => new DrawCommand
            {
                Kind = DrawCommandKind.Quad, Color = Color.white,
                P0 = new Vector2(-100, 0), P1 = new Vector2(700, -50), P2 = new Vector2(740, 1000), P3 = new Vector2(-60, 1050),
            },
            "rounded corners" => Card(0, 0, 540, 960),   // the step below reaches into its corner
            _ => Quad(0, 0, 300, 960),
        };

        Assert.Equal([false, false], Hidden([Quad(2, 2, 300, 300), top], _ => false));
    }
}
