/*
 * Checks the progress bar's conversions between seconds and "minutes:seconds" text, in both
 * directions, without a host or a scene.
 */
using LUMO.Readlet;

namespace Readlet.Tests.BookView;

public sealed class ProgressBarTextTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 65.9 is one minute and 5 seconds, and 9.99 stays at
    /// 0:09.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(9.99f, "0:09")]
    [InlineData(65.9f, "1:05")]
    [InlineData(600f, "10:00")]
    [InlineData(3725f, "62:05")] // minutes are not wrapped into hours
    public void Times_show_whole_minutes_and_two_digit_seconds(float seconds, string expected) =>
        Assert.Equal(expected, MediaPlayerProgressBar.TimeFormatFromSecondsToMinutesWithSeconds(seconds));

    /// <summary>
    /// "12:34" gives 12 * 60 + 34 = 754. Text with three parts or without numbers gives -1, which
    /// marks the length as unknown.
    /// </summary>
    [Theory]
    [InlineData("12:34", 754f)]
    [InlineData("1:02:03", -1f)]
    [InlineData("abc", -1f)]
    public void The_length_is_read_back_from_its_text(string text, float expected)
    {
        var bar = new MediaPlayerProgressBar();
        bar.SetTextClipLength(text);
        Assert.Equal(expected, bar.currentLengthInSeconds);
    }

    /// <summary>
    /// The length must be set first, because the share is taken of it: 0.5 * 754 = 377 seconds,
    /// which is 6:17.
    /// </summary>
    [Fact]
    public void The_elapsed_time_follows_the_share_of_the_length()
    {
        var bar = new MediaPlayerProgressBar { textFieldCurrentTime = new Platform.UI.Label() };
        bar.SetTextClipLength("12:34");
        bar.SetTextCurrentTimeByPercent(0.5f);
        Assert.Equal("6:17", bar.textFieldCurrentTime.Text);
    }
}
