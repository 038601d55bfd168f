using System.Diagnostics;

namespace EndToEnd;

/// <summary>The X server tools the window tests drive the program with.</summary>
internal static class XServerTools
{
    /// <summary>Runs xdotool with the arguments and answers what it printed; a failing call fails the test.</summary>
    public static async Task<string> XdotoolAsync(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        var output = await process.StandardOutput.ReadToEndAsync(limit.Token);
        await process.WaitForExitAsync(limit.Token);
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {await process.StandardError.ReadToEndAsync()}");
        return output;
    }

    /// <summary>Whether a program of that name is on the PATH.</summary>
    public static bool ToolExists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));
}
