/*
 * Starts the built app and the showcase as child processes through DesktopProgram.RunAsync and
 * compares exit code, stdout and stderr with fixed texts. Each run has its display variables
 * removed, so the results do not depend on the machine's screen. Code 0 goes with an answer on
 * stdout, 2 with a missing display and 64 with a bad command line.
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
        // Blank lines are dropped first; Assert.Single then fails on a second line, such as a
        // stack trace, and otherwise returns the one line.
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("Kein Bildschirm", line);
        Assert.False(Directory.EnumerateFileSystemEntries(temp.Path).Any(), "Nothing may be written without a window.");
    }

    /// <summary>
    /// Arguments are split at each space, so "--frames 30 --bogus" arrives as three and no single
    /// argument here can contain a space.
    /// </summary>
    [Theory]
    [InlineData("--frames 30 --bogus", "Readlet: Unbekannte Option: --bogus")]
    [InlineData("--product /nicht-da.json", "Readlet: Das Produktprofil /nicht-da.json kann nicht gelesen werden: die Datei gibt es nicht.")]
    [InlineData("--product /", "Readlet: Das Produktprofil / kann nicht gelesen werden: das ist ein Ordner, keine Datei.")]
    public async Task A_bad_command_line_is_told_in_one_German_line_and_a_pointer_to_the_help_and_exits_64(string args, string line)
    {
        var result = await DesktopProgram.RunAsync(args.Split(' '), withoutDisplay: true);

        Assert.Equal(64, result.ExitCode);
        // The whole list is compared in order: the error first, then the pointer, and any further
        // stderr line fails.
        Assert.Equal([line, "Mehr mit --help"], result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public async Task Help_prints_the_usage_and_the_log_file_and_exits_0()
    {
        using var temp = new TempFolder();

        var result = await DesktopProgram.RunAsync(["--help", "--data-dir", temp.Path], withoutDisplay: true);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--screenshot", result.Output);
        // The expected path is built from the temporary folder, so this also proves that
        // --data-dir is applied before the help is printed.
        Assert.Contains($"Protokolldatei: {Path.Combine(temp.Path, "logs", "Lesewelt.log")}", result.Output);
    }

    [Theory]
    [InlineData("--bogus", "Lumo Showcase: Unbekannte Option: --bogus")]
    [InlineData("--page Nirgends", "Lumo Showcase: Keine Seite \"Nirgends\"; die Seiten zählt --help auf.")]
    public async Task The_showcase_tells_a_bad_command_line_the_same_way(string args, string line)
    {
        var result = await DesktopProgram.RunAsync(args.Split(' '), withoutDisplay: true, dll: DesktopProgram.ShowcaseDllPath);

        Assert.Equal(64, result.ExitCode);
        Assert.Equal([line, "Mehr mit --help"], result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public async Task Version_names_the_product_its_version_and_the_build_and_exits_0()
    {
        var result = await DesktopProgram.RunAsync(["--version"], withoutDisplay: true);

        Assert.Equal(0, result.ExitCode);
        // The build suffix is optional but must be exactly 12 lowercase hex digits:
        // "+0123456789ab" matches, "+0123456" does not.
        Assert.Matches(@"^Lesewelt \d+\.\d+\.\d+ \(Readlet \d+\.\d+\.\d+(\+[0-9a-f]{12})?\)$", result.Output.Trim());
        var showcase = await DesktopProgram.RunAsync(["--version"], withoutDisplay: true, dll: DesktopProgram.ShowcaseDllPath);
        Assert.Equal(0, showcase.ExitCode);
        Assert.StartsWith("Lumo Showcase 1.0.0 (Readlet ", showcase.Output);
    }
}
