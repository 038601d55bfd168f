/*
 * Checks how the desktop app's arguments become settings or a refusal. TryParse returns false with
 * a German message for a bad line; otherwise the result carries the window and run options
 * directly and the reader's own settings in App. Most cases are written as one string and split at
 * blanks, so a value containing a blank needs an array as in the test of all options.
 */
using Platform.Logging;
using Readlet.Desktop;

namespace Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_give_the_default_window_and_the_built_in_server()
    {
        Assert.True(CommandLine.TryParse([], out var c, out _));

        // Frames and the screenshot path stay null when not given, which keeps "not asked for"
        // apart from a number or a name.
        Assert.Equal((540, 960, null, null), (c.Width, c.Height, c.Frames, c.ScreenshotPath));
        Assert.Null(c.App.ServerUrl);
        Assert.False(c.App.DevelopmentBuild);
        Assert.Null(c.LogLevel);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The mix is deliberate: values after a blank and after an equals sign, a path with a
        // blank in it, and capitals in "Development" and "600X1000", which must not matter.
        string[] args =
        [
            "--server", "https://books.example.com/readlet/", "--data-dir=/tmp/r d", "--build-mode", "Development",
            "--size=600X1000", "--log-level", "warning", "--frames", "12", "--screenshot", "out.png",
        ];

        // The parser's message is passed to the assertion, so a failure names the option that was
        // refused.
        Assert.True(CommandLine.TryParse(args, out var c, out var error), error);

        Assert.Equal("https://books.example.com/readlet/", c.App.ServerUrl);
        Assert.Equal("/tmp/r d", c.App.DataDir);
        Assert.True(c.App.DevelopmentBuild);
        Assert.Equal((600, 1000, 12, "out.png"), (c.Width, c.Height, c.Frames, c.ScreenshotPath));
        Assert.Equal(LogLevel.Warning, c.LogLevel);
    }

    [Theory]
    [InlineData("--help", true, false)]
    [InlineData("-h --frames 2", true, false)]
    [InlineData("--version", false, true)]
    [InlineData("--size 600x800 --version --help", true, true)]
    public void Help_and_version_are_flags_beside_the_options(string args, bool help, bool version)
    {
        // Asking for help or the version still counts as a valid line, and both can be set at
        // once; choosing between them is left to the caller.
        Assert.True(CommandLine.TryParse(args.Split(' '), out var c, out var error), error);
        Assert.Equal((help, version), (c.ShowHelp, c.ShowVersion));
    }

    [Theory]
    [InlineData("--version=1", "Unbekannte Option: --version")]
    [InlineData("--bogus", "Unbekannte Option: --bogus")]
    [InlineData("stray", "Unerwartetes Argument: stray")]
    [InlineData("--server ftp://host/", "http- oder https-Adresse")]
    [InlineData("--server not-a-url", "http- oder https-Adresse")]
    [InlineData("--build-mode preview", "release und development")]
    [InlineData("--size 540", "--size braucht")]
    [InlineData("--size 0x960", "--size braucht")]
    [InlineData("--size -540x960", "--size braucht")]
    [InlineData("--size 99999x960", "--size braucht")]
    [InlineData("--log-level verbose", "--log-level kennt")]
    [InlineData("--frames 0", "--frames braucht eine Zahl ab 1")]
    [InlineData("--frames", "--frames braucht einen Wert.")]
    [InlineData("--data-dir --frames 3", "--data-dir braucht einen Wert.")]
    [InlineData("--screenshot a.png", "--screenshot braucht --frames")]
    public void A_bad_command_line_is_refused_with_its_reason(string args, string reason)
    {
        // Only a part of the message is compared, so its remaining wording may change. Among the
        // cases, an option is not taken as the value of the one before it, a flag takes no value,
        // and a screenshot is refused without a number of frames.
        Assert.False(CommandLine.TryParse(args.Split(' '), out _, out var error));
        Assert.Contains(reason, error);
    }
}
