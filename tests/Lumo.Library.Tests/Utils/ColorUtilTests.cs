/*
 * Checks the conversions between Color32 values and hex strings in both directions. Codes go
 * through one overload that returns a colour and one that returns a success flag with an out
 * colour. Unreadable codes show where the two differ: the first hands back a partly read colour,
 * the second the whole error colour, and each logs an error.
 */
using LUMO.Utils;
using Platform.Core;
using Platform.Logging;

namespace Lumo.Library.Tests.Utils;

public sealed class ColorUtilTests
{
    private static readonly Color32 Orange = new(255, 128, 0, 255);

    [Fact]
    public void Colours_are_written_as_upper_case_pairs()
    {
        Assert.Equal("FF8000", ColorUtil.ColorToHex(Orange));
        Assert.Equal("FF8000FF", ColorUtil.ColorToHexWithAlpha(Orange));
        Assert.Equal("0A0B0C0D", ColorUtil.ColorToHexWithAlpha(new Color32(10, 11, 12, 13)));
    }

    /// <summary>
    /// In the last row the pair " F" reads as 15, because a leading space is accepted, and text
    /// after the third pair is ignored. An alpha of 0.5 gives 127.5, which rounds up to 128.
    /// </summary>
    [Theory]
    [InlineData("ff8000", 0.5f, 255, 128, 0, 128)]
    [InlineData("FF8000", 1f, 255, 128, 0, 255)]
    [InlineData(" F8000trailing", 0f, 15, 128, 0, 0)]
    public void Codes_are_read_pair_by_pair_with_alpha_from_a_fraction(string hex, float alpha, int r, int g, int b, int a)
    {
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), ColorUtil.HexToColor(hex, alpha));
        Assert.True(ColorUtil.HexToColor(hex, out var result, alpha));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), result);
    }

    [Fact]
    public void Codes_with_alpha_read_four_pairs()
    {
        Assert.Equal(new Color32(0x12, 0x34, 0x56, 0x78), ColorUtil.HexToColorWithAlpha("12345678"));
        Assert.False(ColorUtil.HexToColorWithAlpha("123456", out var result));
        Assert.Equal(ColorUtil.hexStringToColorErrorColor, result);
    }

    /// <summary>
    /// Pairs that were not read keep the error colour's values: "12ZZ00" gives 0x12, then 0 and
    /// 255. Alpha stays 255 although 0.5 is passed.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 0, 255)]
    [InlineData("FFZZ00", 255, 0, 255)]
    [InlineData("12ZZ00", 0x12, 0, 255)]
    [InlineData("1234", 0x12, 0x34, 255)]
    [InlineData("", 255, 0, 255)]
    public void An_unreadable_code_is_logged_and_keeps_the_pairs_read_before_the_bad_one(string hex, int r, int g, int b)
    {
        using var log = new LogCapture();

        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, 255), ColorUtil.HexToColor(hex, 0.5f));
        Assert.False(ColorUtil.HexToColor(hex, out var whole));

        Assert.Equal(ColorUtil.hexStringToColorErrorColor, whole);
        Assert.Equal(2, log.Lines(LogLevel.Error).Count(l => l == "HexString could not be parsed to Color : " + hex));
    }
}
