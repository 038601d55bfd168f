/*
 * Pins down the megabyte figure that ToMB makes of a kilobyte count and the German questions built
 * around it. The question tests feed ToMB's result to the message methods, so a change in rounding
 * can show there as well.
 */
using LUMO.Readlet;

namespace Readlet.Tests.Shelf;

/// <summary>The sizes and sentences a reader is told before a download.</summary>
public sealed class CoverSizeTextTests
{
    /// <summary>
    /// 1234 keeps one decimal as 1.2, while 10001 goes up to the next whole number, 11.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(5, 0.1f)]
    [InlineData(6, 0.01f)]
    [InlineData(25, 0.02f)]
    [InlineData(995, 1f)]
    [InlineData(1050, 1f)]
    [InlineData(1234, 1.2f)]
    [InlineData(9950, 10f)]
    [InlineData(10001, 11f)]
    public void Sizes_round_as_the_reader_is_told_them(int kiloBytes, float megaBytes) =>
        Assert.Equal(megaBytes, CoverSelector.ToMB(kiloBytes));

    /// <summary>
    /// 2000 gives exactly 2 and brings no Wi-Fi sentence; 2100 gives 2.1 and does.
    /// </summary>
    [Theory]
    [InlineData(2000, "Die Downloadgröße der Inhalte beträgt 2\u00A0MB. Möchten Sie den Download jetzt starten?")]
    [InlineData(2100, "Die Downloadgröße der Inhalte beträgt 2,1\u00A0MB. Eine WLAN Verbindung ist zu empfehlen. Möchten Sie den Download jetzt starten?")]
    public void The_download_question_recommends_wifi_only_above_two_megabytes(int kiloBytes, string expected) =>
        Assert.Equal(expected, PanelShelfController.MessageNotDownloaded(CoverSelector.ToMB(kiloBytes)));

    [Fact]
    public void The_question_for_missing_content_names_what_is_missing() =>
        Assert.Equal("Es fehlen Inhalte zu diesem Buch. Die Downloadgröße der Inhalte beträgt 0,5\u00A0MB. Sollen die Inhalte geladen werden?",
            PanelShelfController.MessageIncomplete(CoverSelector.ToMB(500)));
}
