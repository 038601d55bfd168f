/*
 * Starts the program with a fixed number of frames, reads the icon property of its open window
 * with xprop, and then lets the run end by itself to inspect the files in its data folder. The
 * order matters: the window can be asked for its icon only while the program lives, and the log
 * and the start profile are checked after it has exited.
 */
using System.Diagnostics;

namespace EndToEnd;

/// <summary>The window shows the product's logo as its icon, and a run leaves its log file (and the note of its start's compiled code) behind.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIconTests
{
    [SkippableFact]
    public async Task The_window_carries_the_logo_as_its_icon_and_the_run_writes_the_log_file()
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        Skip.IfNot(XServerTools.ToolExists("xdotool") && XServerTools.ToolExists("xprop"), "xdotool and xprop (x11-utils) are needed to read the window's icon.");
        using var temp = new TempFolder();
        // The frames must outlast the window search and the xprop call, or the window is gone
        // before its icon is read.
        using var app = DesktopProgram.Start(["--data-dir", temp.File("data"), "--frames", "240"]);
        // Waits for the start line, at most a minute; the end of the output stops the loop too.
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1)))
            while (await app.StandardOutput.ReadLineAsync(limit.Token) is { } line && !line.Contains(": content from ", StringComparison.Ordinal)) { }
        var window = (await XServerTools.XdotoolAsync("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString())).Split('\n')[0].Trim();

        var icon = await XpropAsync("-id", window, "_NET_WM_ICON");
        var result = await DesktopProgram.FinishAsync(app);

        // The sample product's logo is 96 × 96 pixels.
        Assert.StartsWith("_NET_WM_ICON(CARDINAL) =", icon);
        Assert.Contains("Icon (96 x 96):", icon);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        var log = File.ReadAllText(Path.Combine(temp.File("data"), "logs", "Lesewelt.log"));
        // The same start line that was awaited on the output must also be in the log, here with
        // its level in front.
        Assert.Contains("[Info] Readlet 1.0.0: content from ", log);
        Assert.DoesNotContain("Window library", log);
        // What this start compiled, for the next start to compile beside its window's opening.
        Assert.True(File.Exists(Path.Combine(temp.File("data"), "start.jitprofile")), "The run leaves its start's compiled code noted.");
    }

    private static async Task<string> XpropAsync(params string[] args)
    {
        var start = new ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        // The output is read to its end before the exit is awaited: a process blocked on a full
        // pipe would not exit. The exit code is not looked at, so a failed call shows up in the
        // caller's check of the text.
        var output = await process.StandardOutput.ReadToEndAsync(limit.Token);
        await process.WaitForExitAsync(limit.Token);
        return output;
    }
}
