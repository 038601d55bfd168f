/*
 * Checks the range rules of Sprite.Create against one 64 × 32 texture. Its overloads take the
 * texture alone, the texture with a scale, or the texture with a source rectangle and pivot.
 */
using System.Drawing;
using System.Numerics;
using Platform.Imaging;

namespace Platform.Tests.Imaging;

public sealed class SpriteTests
{
    private readonly Texture2D _page = new(64, 32);

    [Fact]
    public void Whole_texture_sprite_is_centred()
    {
        var sprite = Sprite.Create(_page);

        Assert.Equal(new RectangleF(0, 0, 64, 32), sprite.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(100f, sprite.pixelsPerUnit);
        Assert.Same(_page, sprite.texture);
    }

    [Fact]
    public void A_rectangle_touching_the_far_edges_is_inside()
    {
        // Ends exactly on the border, 32 + 32 = 64 and 16 + 16 = 32, so the check must accept
        // equality.
        var sprite = Sprite.Create(_page, new RectangleF(32, 16, 32, 16), Vector2.Zero, 2f);

        Assert.Equal(new RectangleF(32, 16, 32, 16), sprite.rect);
    }

    /// <summary>
    /// Rows cover an empty width, negative sizes and origins, and overshoot on one side: 60 + 5 =
    /// 65 is past 64, 30 + 3 = 33 is past 32.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10)]
    [InlineData(0, 0, 10, -1)]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(0, -0.5f, 10, 10)]
    [InlineData(60, 0, 5, 10)]
    [InlineData(0, 30, 10, 3)]
    [InlineData(0, 0, 65, 32)]
    public void Rectangle_outside_the_texture_or_empty_is_refused(float x, float y, float width, float height)
    {
        Assert.Throws<ArgumentException>(() => Sprite.Create(_page, new RectangleF(x, y, width, height), Vector2.Zero));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-100f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Pixels_per_unit_must_be_positive(float pixelsPerUnit)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(_page, pixelsPerUnit));
    }
}
