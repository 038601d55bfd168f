/*
 * Runs the program through "dotnet exec" with the given arguments and returns its exit code and
 * both outputs as text once it has ended.
 */
using System.Diagnostics;

namespace ContentServer.Tests;

/// <summary>Runs the content server's program as a publisher does, in a process of its own.</summary>
public static class ContentServerCommand
{
    public sealed record Outcome(int ExitCode, string Output, string Errors)
    {
        /// <summary>
        /// Drops empty lines, so an output without text gives an empty array.
        /// </summary>
        public string[] ErrorLines => Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        public string[] OutputLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public static async Task<Outcome> RunAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        // Takes the path from the assembly that holds LibraryBuilder, so the tests run the very
        // build they reference.
        start.ArgumentList.Add(Path.ChangeExtension(typeof(LibraryBuilder).Assembly.Location, ".dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var process = Process.Start(start)!;
        // Reading both streams while the process runs keeps a full pipe from blocking it.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        // Without carriage returns the split lines match the expected texts on every platform.
        return new Outcome(process.ExitCode, (await output).Replace("\r", ""), (await errors).Replace("\r", ""));
    }
}
