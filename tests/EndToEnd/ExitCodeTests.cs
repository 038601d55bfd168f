/*
 * Runs the real program in situations where it opens no window and checks the exit code together
 * with the stream that carries the message. The display is taken away in each run, so the results
 * do not depend on the machine.
 */
namespace EndToEnd;

/// <summary>How the program ends when it cannot run: a clear line on stderr and an exit code scripts can test.</summary>
public sealed class ExitCodeTests
{
    [Fact]
    public async Task Without_a_display_the_program_says_so_in_one_line_and_exits_2()
    {
        using var temp = new TempFolder();

        var result = await DesktopProgram.RunAsync(["--data-dir", temp.Path, "--frames", "1"], withoutDisplay: true);

        Assert.Equal(2, result.ExitCode);
        // Fails on no line as well as on a second one, so a stack trace after the message would be
        // noticed.
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("Kein Bildschirm", line);
        Assert.False(Directory.EnumerateFileSystemEntries(temp.Path).Any(), "Nothing may be written without a window.");
    }

    [Fact]
    public async Task A_bad_option_prints_the_reason_and_the_usage_and_exits_64()
    {
        // There is no display here either, so 64 instead of 2 shows that the options are checked
        // first.
        var result = await DesktopProgram.RunAsync(["--frames", "30", "--bogus"], withoutDisplay: true);

        Assert.Equal(64, result.ExitCode);
        Assert.Contains("Unbekannte Option: --bogus", result.Errors);
        Assert.Contains("Aufruf:", result.Errors);
    }

    [Fact]
    public async Task Help_prints_the_usage_and_exits_0()
    {
        var result = await DesktopProgram.RunAsync(["--help"], withoutDisplay: true);

        Assert.Equal(0, result.ExitCode);
        // Requested help goes to standard output, unlike the usage after a bad option.
        Assert.Contains("--screenshot", result.Output);
    }
}
