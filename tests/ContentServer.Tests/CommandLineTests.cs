/*
 * Starts ContentServer.dll as a child process and checks its exit code and both output streams. A
 * wrong command line must end with 2, leave standard output empty and put two lines on standard
 * error, while --help ends with 0 and prints the usage on standard output. Both tests go through
 * RunAsync, which returns once the process has ended.
 */
using System.Diagnostics;

namespace ContentServer.Tests;

/// <summary>The content server's command line as an operator meets it: a wrong one is told in one line, not with the whole usage again.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("publish --library x", "error: unknown command publish (commands: serve, build, export, init-book).")]
    [InlineData("build --libary x", "error: unknown option --libary.")]
    [InlineData("build --library", "error: --library needs a value.")]
    [InlineData("serve --urls http://127.0.0.1:0", "error: missing required option --library.")]
    [InlineData("export --library samples/library --out /tmp/x --public-base not-absolute", "error: --public-base is not an absolute address: not-absolute")]
    public async Task A_wrong_command_line_is_named_in_one_line_with_a_pointer_to_the_help(string args, string line)
    {
        // Splits at each space, so no argument in a row can itself contain one.
        var (exitCode, output, errors) = await RunAsync(args.Split(' '));

        Assert.Equal(2, exitCode);
        Assert.Equal("", output);
        // Trimming also removes a carriage return, so the lines compare equal with either kind of
        // line ending.
        Assert.Equal([line, "More with --help"], errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public async Task Help_shows_the_usage()
    {
        var (exitCode, output, _) = await RunAsync(["--help"]);

        Assert.Equal(0, exitCode);
        Assert.Contains("ContentServer serve --library DIR", output);
    }

    private static async Task<(int ExitCode, string Output, string Errors)> RunAsync(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ContentServer.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // After 60 seconds the wait is cancelled and throws, so a hanging command fails the test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output, await errors);
    }
}
